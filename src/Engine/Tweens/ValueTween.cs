namespace BlobMerge.Engine;

/// <summary>A tween that moves a value along an ease over its duration.</summary>
public abstract class ValueTween : Tween
{
    readonly float _duration;

    private protected ValueTween(TweenManager manager, float duration) : base(manager) => _duration = NonNegative(duration);

    public override float Duration => _duration;

    public Ease Ease { get; internal set; } = DefaultEase;

    // The ends are exact, whatever rounding the ease has there.
    private protected sealed override void Render(int loop, float time) =>
        Apply(time >= _duration ? 1f : time <= 0 ? 0f : Eases.Evaluate(Ease, time / _duration));

    /// <summary>Shows the value at an eased progress (0 start, 1 end; back eases go beyond); 0 and 1 give the exact ends.</summary>
    private protected abstract void Apply(float progress);
}

/// <summary>Tweens a value read by a getter and written by a setter, from its value at start to an end value.</summary>
public sealed class ValueTween<T> : ValueTween where T : struct
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly Func<T, T, float, T> _lerp;

    internal ValueTween(TweenManager manager, Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        : base(manager, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp;
        EndValue = endValue;
    }

    /// <summary>The value read when the tween started (after its delay).</summary>
    public T StartValue { get; private set; }

    public T EndValue { get; }

    private protected override void Startup() => StartValue = _getter();

    private protected override void Apply(float progress) => _setter(_lerp(StartValue, EndValue, progress));
}
