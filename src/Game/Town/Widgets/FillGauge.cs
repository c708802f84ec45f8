using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>A bar whose fill runs from 0 to 1 across its track: it jumps to a value or glides toward it at a speed per second.</summary>
public sealed class FillGauge : Component
{
    public required RectTransform _fill { get; init; }
    public float _fullWidth { get; init; } = 100f;

    float _target;
    float _speed;

    public float value { get; private set; }

    public void SetValue(float target, float speed, bool immediately)
    {
        _target = float.IsFinite(target) ? Math.Clamp(target, 0f, 1f) : 0f;
        _speed = MathF.Max(0f, speed);
        if (immediately) value = _target;
        Apply();
    }

    protected override void Update()
    {
        if (value == _target) return;
        var step = _speed * Time.DeltaTime;
        value = MathF.Abs(_target - value) <= step ? _target : value + MathF.Sign(_target - value) * step;
        Apply();
    }

    void Apply() => _fill.SizeDelta = new Vector2(_fullWidth * value, _fill.SizeDelta.Y);
}
