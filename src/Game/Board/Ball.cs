using System.Collections;
using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// One bubble: its merge value and shown value, its size from the value, colour, physics switch, and
/// its own animations (the move into another bubble during a merge, the pop, the shine).
/// </summary>
public partial class Ball : Component, IView, IBlob
{
    public enum MergePriority
    {
        Default = 0,
        RopeGimmick = 100,
    }

    /// <summary>Below this squared speed a body reads as at rest.</summary>
    const float MovingSpeedSquared = 1e-10f;

    public required CircleCollider2D _collider { get; init; }
    public required Rigidbody2D _rigidbody { get; init; }
    // Per bubble: the level sets them on its copy of the template (<see cref="SetUp"/>).
    public uint _initialMergeValue { get; private set; } = 1;
    public int _mergePriority { get; private set; }
    public bool _enableRandom { get; private set; }
    public float _maxScale { get; init; } = 2f;
    public int _scaleStepCount { get; init; } = 10;
    public float _additiveRangeForConnect { get; init; } = 0.1f;
    public AnimationCurve _mergeMoveAnimation { get; init; } = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve _popScaleAnimation { get; init; } = AnimationCurve.Constant(0, 1, 1);

    Vector3 _initialScale;
    float _defaultColliderRadius;
    bool _isInit;

    public int mergeValue { get; set; }
    public int displayValue { get; set; }
    public bool merging { get; set; }
    public bool valid { get; set; }
    public int mergePriority { get; set; }
    public Vector4 color { get; set; }
    public bool random => _enableRandom;

    public void Initialize()
    {
        if (_isInit) return;
        _initialScale = Transform.LocalScale;
        mergePriority = _mergePriority;
        _defaultColliderRadius = _collider.Radius;
        _isInit = true;
    }

    public void Prepare()
    {
        GameObject.SetActive(true);
        _collider.Radius = _defaultColliderRadius;
        mergeValue = displayValue = (int)Math.Min(_initialMergeValue, int.MaxValue);
        Transform.LocalScale = _initialScale * CalcMergeScale(mergeValue);
        SetEnablePhysics(true);
        PrepareAppearance();
        valid = true;
    }

    public void Dispose()
    {
        valid = false;
        GameObject.SetActive(false);
    }

    public void SetMergeValue(int value) => mergeValue = displayValue = value;
    public void SetDisplayValue(int value) => displayValue = value;
    public void SetInitialMergeValue(uint value) => _initialMergeValue = value;

    /// <summary>The level's settings for this bubble, before it is first initialised.</summary>
    public void SetUp(uint initialMergeValue, bool enableRandom, int mergePriority)
    {
        _initialMergeValue = initialMergeValue;
        _enableRandom = enableRandom;
        _mergePriority = mergePriority;
    }
    public void SetMergePriority(int priority) => mergePriority = priority;
    public void ReadyMerge() => merging = true;
    public void EndMerge() => merging = false;

    /// <summary>
    /// The size factor of a merge value: flat at the bottom, rising to the maximum over the step count.
    /// A non-positive step count or maximum gives 1 instead of a division by zero.
    /// </summary>
    public float CalcMergeScale(int v)
    {
        if (_scaleStepCount <= 0 || _maxScale <= 0) return 1f;
        var p = Math.Clamp((v + 1f) / _scaleStepCount, 0f, 1f) + 0.01f;
        var y = 1f + 0.5f * MathF.Exp(p) * MathF.Log(p);
        var s = Math.Clamp(y, 0f, 1f);
        return 1f + (_maxScale - 1f) * s;
    }

    public Vector3 GetScaleDependentOnMergeValue() => _initialScale * CalcMergeScale(mergeValue);
    public Vector3 GetScaleDependentOnMergeValue(int value) => _initialScale * CalcMergeScale(value);
    public void UpdateScale() => Transform.LocalScale = GetScaleDependentOnMergeValue();

    public float GetNormalizedMergeValueForScale(int value) =>
        _scaleStepCount <= 0 ? 1f : Math.Clamp((value + 1f) / _scaleStepCount, 0f, 1f);

    public void SetScale(Vector3 scale)
    {
        if (!IsDestroyed) Transform.LocalScale = scale;
    }

    public Vector3 GetScale() => Transform.LocalScale;

    public float GetNormalizedScale() => _maxScale <= 0 ? 0f : (Transform.LocalScale.X - _initialScale.X) / _maxScale;

    public Vector3 GetPosition() => Transform.Position;
    public void SetPosition(Vector3 position) => Transform.Position = position;

    public float GetRadius()
    {
        var s = Transform.LocalScale;
        return MathF.Min(s.X, s.Y) * _collider.Radius;
    }

    public float GetConnectableRadius() => GetRadius() + _additiveRangeForConnect;

    public void SetEnablePhysics(bool enable)
    {
        _rigidbody.BodyType = enable ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic;
        _collider.Enabled = enable;
    }

    public void SetPhysicsAngularDrag(float angularDrag) => _rigidbody.AngularDrag = angularDrag;

    public void AddImpulse(Vector3 force) => _rigidbody.AddImpulse(new Vector2(force.X, force.Y));

    public bool GetIsMoving() => _rigidbody.Velocity.LengthSquared() >= MovingSpeedSquared;

    public Vector4 GetColor() => color;

    /// <summary>Flashes white and fades back to the bubble's colour.</summary>
    public Tween PlayShine(float duration)
    {
        var remembered = color;
        color = Vector4.One;
        return Tween.To(() => color, c => color = c, remembered, duration).SetTarget(this);
    }

    /// <summary>The (unused) pop: the size follows the pop curve, then returns to the value's size.</summary>
    public IEnumerator CoPlayPop(float duration, Action? onComplete)
    {
        var time = 0f;
        while (time <= duration)
        {
            time += Time.DeltaTime;
            var k = duration <= 0 ? 1f : Math.Clamp(time / duration, 0f, 1f);
            Transform.LocalScale = GetScaleDependentOnMergeValue() * _popScaleAnimation.Evaluate(k);
            yield return null;
        }
        Transform.LocalScale = GetScaleDependentOnMergeValue();
        onComplete?.Invoke();
    }

    /// <summary>
    /// Moves this bubble into <paramref name="target"/>, counting the target's shown value up, shifting its
    /// colour and growing it over the first part of the move. The shares of colour and growth are clamped
    /// so that the totals are exactly <paramref name="addColor"/> and <paramref name="addScale"/>, however
    /// long the last frame was.
    /// </summary>
    public IEnumerator CoMergeTo(Ball target, int addValue, Vector4 addColor, Vector3 addScale, Sprite? toSprite, float duration,
        Action? customCallback, float customCallbackNormalizeTime, Action? onComplete)
    {
        var time = 0f;
        var displayAdd = 0;
        var isCustomCallbackCalled = false;
        var growthTime = duration * customCallbackNormalizeTime;
        var colourDone = 0f;
        var growthDone = 0f;
        while (true)
        {
            if (time >= duration)
            {
                Dispose();
                onComplete?.Invoke();
                yield break;
            }
            var dt = Time.DeltaTime;
            time += dt;
            var t = duration <= 0 ? 1f : Math.Clamp(time / duration, 0f, 1f);
            var u = growthTime <= 0 ? 0f : Math.Clamp(time / growthTime, 0f, 1f);

            var k = Math.Clamp(_mergeMoveAnimation.Evaluate(t), 0f, 1f);
            var position = GetPosition();
            SetPosition(position + k * (target.GetPosition() - position));

            if (growthTime > 0 && !isCustomCallbackCalled)
            {
                var step = (int)(u * addValue);
                if (step != displayAdd)
                {
                    target.displayValue += step - displayAdd;
                    displayAdd = step;
                }
            }

            var colourShare = Math.Min(t, 1f) - colourDone;
            colourDone += colourShare;
            target.SetColor(target.color + addColor * colourShare);

            var d = Vector3.Distance(target.GetPosition(), GetPosition());
            _collider.Radius = MathF.Min(d, 1f) * _collider.Radius;

            if (growthTime > 0 && !isCustomCallbackCalled)
            {
                var growthShare = u - growthDone;
                growthDone = u;
                target.Transform.LocalScale += addScale * growthShare;
            }

            if (customCallback is not null && customCallbackNormalizeTime > 0 && t >= customCallbackNormalizeTime)
            {
                var callback = customCallback;
                customCallback = null;
                isCustomCallbackCalled = true;
                callback();
            }

            if (time >= duration / 3f) target.SetSprite(toSprite);
            yield return null;
        }
    }

    void IView.ManualStart() { }
    void IView.ManualUpdate(float deltaTime) { }
    void IView.ManualLateUpdate() { }
}
