namespace BlobMerge.Engine;

/// <summary>Chained options of a tween; each returns the tween. Set them before the tween starts.</summary>
public static class TweenOptions
{
    /// <summary>Seconds before the tween starts (and reads its start values).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Number of loops (-1 forever; 0 counts as 1) and how later loops play.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, loopType);
        return tween;
    }

    /// <summary>With <paramref name="ignoreTimeScale"/> the tween runs on real time and keeps going at time scale 0.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.SetIgnoreTimeScale(ignoreTimeScale);
        return tween;
    }

    /// <summary>The object the tween animates: kill-by-target finds it, and its destruction stops the tween.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnComplete(action);
        return tween;
    }

    /// <summary>Runs after every advance that shows a new value.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnUpdate(action);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : ValueTween
    {
        tween.Ease = ease;
        return tween;
    }
}
