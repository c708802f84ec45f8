namespace BlobMerge.Engine;

/// <summary>A curve of keyframes (time, value, in and out tangents) evaluated as cubic Hermite segments.</summary>
public sealed class AnimationCurve
{
    public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);

    readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Flat tangents at both ends: a smooth start and stop between the two values.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0 : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>The value at a time; before the first key and after the last the end values hold.</summary>
    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0;
        if (time <= _keys[0].Time) return _keys[0].Value;
        var last = _keys[^1];
        if (time >= last.Time) return last.Value;
        var i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        var dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Value
             + (t3 - 2 * t2 + t) * dt * a.OutTangent
             + (-2 * t3 + 3 * t2) * b.Value
             + (t3 - t2) * dt * b.InTangent;
    }
}
