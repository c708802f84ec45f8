namespace BlobMerge.Engine;

/// <summary>
/// Plays the host's tweens in creation order, once per frame in the tween stage (after routines, before
/// async continuations). A tween created before that stage first advances in it, by the frame's whole
/// delta; one created during or after it first advances in the next frame. Only top-level tweens are
/// kept here: children of a sequence are played by their sequence.
/// </summary>
public sealed class TweenManager
{
    readonly List<Tween> _tweens = new();

    internal TweenManager(EngineHost host) => Host = host;

    internal EngineHost Host { get; }

    /// <summary>Top-level tweens that are still active.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (t.Parent is null && t.IsActive) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    internal void Advance()
    {
        var clock = Host.Clock;
        // Tweens created by callbacks during this loop are beyond the count and wait for the next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Parent is not null || t.IsKilled) continue;
            t.AdvanceBy(t.IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime);
        }
        RemoveFinished();
    }

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Parent is not null || t.IsKilled || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
            if (_tweens[i].Parent is null) _tweens[i].Kill(complete);
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.Parent is null && t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    void RemoveFinished()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Parent is not null || t.IsKilled) continue;
            _tweens[kept++] = t;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
