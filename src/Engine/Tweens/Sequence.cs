namespace BlobMerge.Engine;

/// <summary>
/// A timeline of tweens, callbacks and intervals, played as one tween. Each child starts (and reads
/// its start values) when the timeline reaches its place, so a step continues from what the step
/// before it left. The duration covers every child. Children follow the sequence's time (scaled or
/// not) and are killed with it. Completing a sequence by <see cref="Tween.Kill(bool)"/> runs every step not
/// yet reached, callbacks included. Callbacks run on forward passes only, once per pass.
/// Build a sequence right after creating it: it cannot change once it has started playing.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<Tween> _children = new();
    float _intervalEnd;
    float _lastAppendStart;
    float _duration;
    bool _durationDirty;
    int _loop;
    float _time;

    internal Sequence(TweenManager manager) : base(manager) { }

    public override float Duration
    {
        get
        {
            if (_durationDirty)
            {
                var d = _intervalEnd;
                foreach (var c in _children) d = MathF.Max(d, c.StartInParent + c.FullDuration);
                _duration = d;
                _durationDirty = false;
            }
            return _duration;
        }
    }

    /// <summary>Places a tween at the current end.</summary>
    public Sequence Append(Tween tween)
    {
        _lastAppendStart = Duration;
        return Place(_lastAppendStart, tween);
    }

    /// <summary>Places a tween so that it starts with the last appended element.</summary>
    public Sequence Join(Tween tween) => Place(_lastAppendStart, tween);

    /// <summary>Places a tween at an absolute time; the duration grows to cover it.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Place(NonNegative(atSeconds), tween);

    public Sequence AppendCallback(Action callback)
    {
        _lastAppendStart = Duration;
        return Place(_lastAppendStart, new CallbackTween(Manager, callback));
    }

    public Sequence InsertCallback(float atSeconds, Action callback) =>
        Place(NonNegative(atSeconds), new CallbackTween(Manager, callback));

    /// <summary>Adds a pause at the current end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        _lastAppendStart = Duration;
        _intervalEnd = _lastAppendStart + NonNegative(seconds);
        OnChildTimelineChanged();
        return this;
    }

    Sequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (tween.Parent is not null || tween.HasStarted || tween.Position > 0 || tween.IsKilled)
            throw new ArgumentException("Only a fresh tween that belongs to no sequence can be placed in a sequence.", nameof(tween));
        if (tween.Loops < 0)
            throw new ArgumentException("A tween inside a sequence needs a finite number of loops.", nameof(tween));
        for (Tween? s = this; s is not null; s = s.Parent)
            if (s == tween) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));

        tween.PlaceIn(this, at);
        var i = _children.Count;
        while (i > 0 && _children[i - 1].StartInParent > at) i--;
        _children.Insert(i, tween);
        OnChildTimelineChanged();
        return this;
    }

    void EnsureEditable()
    {
        if (HasStarted || Position > 0 || IsKilled)
            throw new InvalidOperationException("A sequence cannot change once it has started playing.");
    }

    internal void OnChildTimelineChanged()
    {
        _durationDirty = true;
        Parent?.OnChildTimelineChanged();
    }

    private protected override void Render(int loop, float time)
    {
        while (_loop < loop)
        {
            Traverse(IsBackwardLoop(_loop) ? 0 : Duration);
            if (IsKilled) return;
            _loop++;
            if (!IsBackwardLoop(_loop)) RewindChildren();
        }
        // Only a parent playing this sequence backwards moves it to an earlier loop.
        while (_loop > loop)
        {
            Traverse(IsBackwardLoop(_loop) ? Duration : 0);
            if (IsKilled) return;
            _loop--;
        }
        Traverse(time);
    }

    /// <summary>Brings every child that the move from the last time to <paramref name="to"/> touches to its state at <paramref name="to"/>.</summary>
    void Traverse(float to)
    {
        if (to >= _time)
        {
            // In start order, so a step starts from the values the steps before it left.
            for (var i = 0; i < _children.Count; i++)
            {
                var c = _children[i];
                if (c.StartInParent > to + Epsilon) break;
                double full = c.FullDuration;
                var local = Math.Clamp(to - c.StartInParent, 0, full);
                if (c.IsComplete && local >= full - Epsilon) continue;
                c.GoTo(local);
                if (IsKilled) return;
            }
        }
        else
        {
            for (var i = _children.Count - 1; i >= 0; i--)
            {
                var c = _children[i];
                if (!c.HasStarted) continue;
                var local = Math.Clamp(to - c.StartInParent, 0, (double)c.FullDuration);
                if (c.Position <= local + Epsilon) continue;
                c.GoTo(local);
                if (IsKilled) return;
            }
        }
        _time = to;
    }

    void RewindChildren()
    {
        _time = 0;
        foreach (var c in _children) c.Rewind();
    }

    internal override void Rewind()
    {
        base.Rewind();
        _loop = 0;
        RewindChildren();
    }

    private protected override void OnStopped()
    {
        foreach (var c in _children) c.Stop();
    }
}
