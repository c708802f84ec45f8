namespace BlobMerge.Engine;

/// <summary>
/// Something that plays over time: a value tween, a sequence, a delayed call or a shake.
/// Its timeline is a start delay, then <see cref="Loops"/> loops of <see cref="Duration"/> seconds.
/// A tween plays from the tween stage of the frame it is created in (when created before that stage),
/// otherwise from the next frame's; each advance moves it by that frame's whole delta. Start values are
/// read when it starts, after its delay. It ends killed: after completing, by <see cref="Kill(bool)"/>, or
/// at the destroy call of its target, which stops it where it is with no further update or callback.
/// Set options before it starts; a tween inside a sequence is timed and killed by its sequence.
/// </summary>
public abstract partial class Tween : IRoutineWait
{
    internal const double Epsilon = 1e-6;

    object? _target;
    EngineObject? _lifetime;
    Action? _onComplete;
    Action? _onUpdate;
    TaskCompletionSource? _finished;
    double _position;
    float _delay;
    int _loops = 1;
    bool _paused;
    bool _killing;

    private protected Tween(TweenManager manager) => Manager = manager;

    internal TweenManager Manager { get; }

    /// <summary>The sequence this tween was placed in, if any.</summary>
    public Sequence? Parent { get; private set; }

    /// <summary>The object this tween animates; killing by target and the target's destruction act on it.</summary>
    public object? Target => _target;

    public float Delay => _delay;

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => _loops;

    public LoopType LoopType { get; private set; }

    public bool IgnoreTimeScale { get; private set; }

    /// <summary>Length of one loop in seconds.</summary>
    public abstract float Duration { get; }

    /// <summary>The delay plus every loop; infinite when looping forever.</summary>
    public float FullDuration => _loops < 0 ? float.PositiveInfinity : _delay + Duration * _loops;

    /// <summary>Alive: neither killed nor left behind by a destroyed target.</summary>
    public bool IsActive => !IsKilled && !IsTargetDestroyed;

    /// <summary>Active, not paused and not yet complete; true during the start delay.</summary>
    public bool IsPlaying => IsActive && !IsComplete && !Root._paused;

    public bool IsComplete { get; private set; }

    internal bool IsKilled { get; private set; }
    internal bool HasStarted { get; private set; }
    internal double Position => _position;

    /// <summary>Start time inside the parent sequence.</summary>
    internal float StartInParent { get; private set; }

    bool IsTargetDestroyed => _lifetime is not null && _lifetime.IsDestroyed;

    Tween Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Reads the start values; called once, when the delay is over.</summary>
    private protected virtual void Startup() { }

    /// <summary>Shows the state at <paramref name="time"/> seconds into a loop (already reversed for a backward yoyo loop).</summary>
    private protected abstract void Render(int loop, float time);

    /// <summary>Runs once when the end is reached, before the completion callback.</summary>
    private protected virtual void OnReachedEnd() { }

    private protected virtual void OnStopped() { }

    /// <summary>Prepares another pass of the parent sequence: keeps the start values, forgets completion.</summary>
    internal virtual void Rewind()
    {
        IsComplete = false;
        _position = 0;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end values and completes (once).</summary>
    public void Kill(bool complete = false)
    {
        if (Parent is not null)
        {
            Manager.Host.Log.Warning("A tween inside a sequence is killed with its sequence, not on its own.");
            return;
        }
        if (IsKilled || _killing) return;
        if (complete && !IsComplete && EnsureAlive())
        {
            _killing = true;
            try { JumpToEnd(); }
            catch (Exception e) { Manager.Host.Log.Exception(e); }
            finally { _killing = false; }
        }
        Stop();
    }

    /// <summary>Pauses a top-level tween; <see cref="Play"/> resumes it.</summary>
    public void Pause() => _paused = true;

    /// <summary>Resumes a paused tween. Tweens play from creation, so this is only needed after <see cref="Pause"/>.</summary>
    public void Play() => _paused = false;

    /// <summary>A task that finishes when the tween completes or is killed (never faulted, never cancelled).</summary>
    public Task AwaitCompletion()
    {
        _finished ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (IsComplete || !IsActive) _finished.TrySetResult();
        return _finished.Task;
    }

    /// <summary>Something a frame routine can yield: it resumes once the tween is complete or no longer active.</summary>
    public IRoutineWait WaitForCompletion() => this;

    void IRoutineWait.Begin(Clock clock) { }

    bool IRoutineWait.IsDone(Clock clock) => IsComplete || !IsActive;

    internal void AdvanceBy(float deltaTime)
    {
        if (!EnsureAlive() || _paused) return;
        try { GoTo(_position + deltaTime); }
        catch (Exception e)
        {
            Manager.Host.Log.Exception(e);
            Stop();
            return;
        }
        if (IsComplete) Stop();
    }

    /// <summary>Moves to a position on the timeline (delay included) and shows it.</summary>
    internal void GoTo(double position)
    {
        if (!EnsureAlive()) return;
        _position = position;
        if (!HasStarted)
        {
            if (position < _delay - Epsilon) return;
            HasStarted = true;
            Startup();
            if (!EnsureAlive()) return;
        }

        double loopDuration = Duration;
        var loops = _loops < 0 && loopDuration <= Epsilon ? 1 : _loops;
        var t = Math.Max(0, position - _delay);
        int loop;
        double local;
        var atEnd = loops > 0 && t >= loopDuration * loops - Epsilon;
        if (atEnd)
        {
            loop = loops - 1;
            local = loopDuration;
        }
        else
        {
            loop = (int)(t / loopDuration);
            local = t - loop * loopDuration;
            if (loop > 0 && local < Epsilon)
            {
                // On a loop boundary (give or take rounding) the loop that just ended shows its end.
                loop--;
                local = loopDuration;
            }
        }
        var time = IsBackwardLoop(loop) ? loopDuration - local : local;
        Render(loop, (float)time);
        if (!EnsureAlive()) return;
        Invoke(_onUpdate);
        if (!atEnd || IsComplete || !EnsureAlive()) return;

        IsComplete = true;
        OnReachedEnd();
        if (!EnsureAlive()) return;
        Invoke(_onComplete);
        _finished?.TrySetResult();
    }

    private protected bool IsBackwardLoop(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>
    /// False when this tween is over. A destroyed target stops the whole tween it belongs to (its top
    /// sequence too), so nothing after the step on the dead object runs.
    /// </summary>
    internal bool EnsureAlive()
    {
        if (IsKilled) return false;
        if (!IsTargetDestroyed) return true;
        Root.Stop();
        return false;
    }

    void JumpToEnd()
    {
        if (_loops < 0) _loops = LoopsEndingForward();
        GoTo(FullDuration);
    }

    /// <summary>For an endless tween that is completed: the loop count that ends at the end values, at or after the current loop.</summary>
    int LoopsEndingForward()
    {
        var d = (double)Duration;
        var current = HasStarted && d > Epsilon ? (int)(Math.Max(0, _position - _delay) / d) : 0;
        var count = current + 1;
        if (LoopType == LoopType.Yoyo && count % 2 == 0) count++;
        return count;
    }

    internal void Stop()
    {
        if (IsKilled) return;
        IsKilled = true;
        OnStopped();
        _finished?.TrySetResult();
    }

    private protected void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Manager.Host.Log.Exception(e); }
    }

    internal void PlaceIn(Sequence parent, float at)
    {
        Parent = parent;
        StartInParent = at;
    }

    internal void SetDelayCore(float seconds)
    {
        _delay = NonNegative(seconds);
        Parent?.OnChildTimelineChanged();
    }

    internal void SetLoopsCore(int loops, LoopType type)
    {
        if (loops < 0 && Parent is not null)
            throw new ArgumentException("A tween inside a sequence needs a finite number of loops.", nameof(loops));
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        Parent?.OnChildTimelineChanged();
    }

    internal void SetIgnoreTimeScale(bool ignore) => IgnoreTimeScale = ignore;

    internal void SetTargetCore(object? target)
    {
        _target = target;
        _lifetime = target switch
        {
            EngineObject o => o,
            Transform t => t.GameObject,
            _ => null,
        };
    }

    internal void SetOnComplete(Action? action) => _onComplete = action;
    internal void SetOnUpdate(Action? action) => _onUpdate = action;

    internal static float NonNegative(float seconds) => float.IsNaN(seconds) || seconds < 0 ? 0 : seconds;
}
