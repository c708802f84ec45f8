namespace Sorvelle;

/// <summary>
/// Runs the judge on a thread of its own, after the level has been left alone for <see cref="QuietSeconds"/>.
/// A change cancels the search under way; only the answer for the level as it stands is shown. Whether a
/// level is valid is the loader's word, asked at once on the frame (it is quick); only a valid level is searched.
/// </summary>
public sealed class VerdictWorker : IDisposable
{
    public const float QuietSeconds = 0.6f;
    static readonly TimeSpan IdleWait = TimeSpan.FromSeconds(1);
    static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    readonly ILevelJudge _judge;
    readonly object _gate = new();
    readonly Thread _thread;
    LevelTemplate? _waiting;
    float _quiet;
    (LevelTemplate Level, int Version)? _job;
    CancellationTokenSource? _cancel;
    EditorVerdict _verdict = EditorVerdict.Searching;
    int _version;
    bool _stopping;

    public VerdictWorker(ILevelJudge judge)
    {
        _judge = judge;
        // Below the frame: the search may wait, the frame may not.
        _thread = new Thread(Work) { IsBackground = true, Name = "Level verdict", Priority = ThreadPriority.Lowest };
        _thread.Start();
    }

    public EditorVerdict verdict
    {
        get { lock (_gate) return _verdict; }
    }

    /// <summary>A search is under way or waiting for its pause.</summary>
    public bool busy
    {
        get { lock (_gate) return _waiting is not null || _job is not null || _cancel is not null; }
    }

    /// <summary>The judge is at work on the worker thread now.</summary>
    public bool solving
    {
        get { lock (_gate) return _cancel is not null; }
    }

    /// <summary>The level changed: forget the answer, stop the search under way, and judge the new level once editing pauses.</summary>
    public void Changed(LevelTemplate level)
    {
        var problem = PlayerLevels.Parse(level.name, LevelTemplateWriter.Write(level)).problem;
        lock (_gate)
        {
            _version++;
            _cancel?.Cancel();
            _job = null;
            _waiting = problem is null ? level : null;
            _quiet = 0;
            _verdict = problem is null ? EditorVerdict.Searching : EditorVerdict.Invalid(problem);
        }
    }

    /// <summary>Called every frame with the real time that passed: hands the level over once editing has paused long enough.</summary>
    public void Update(float unscaledDeltaTime)
    {
        lock (_gate)
        {
            if (_waiting is null) return;
            _quiet += unscaledDeltaTime;
            if (_quiet < QuietSeconds) return;
            _job = (_waiting, _version);
            _waiting = null;
            Monitor.PulseAll(_gate);
        }
    }

    void Work()
    {
        while (true)
        {
            (LevelTemplate Level, int Version) job;
            CancellationTokenSource cancel;
            lock (_gate)
            {
                while (_job is null && !_stopping) Monitor.Wait(_gate, IdleWait);
                if (_stopping) return;
                job = _job!.Value;
                _job = null;
                _cancel = cancel = new CancellationTokenSource();
            }
            EditorVerdict answer;
            try { answer = _judge.Judge(job.Level, cancel.Token); }
            catch (OperationCanceledException) { answer = EditorVerdict.Searching; }
            catch (Exception e) { answer = EditorVerdict.Invalid("the solver failed: " + e.Message); }
            lock (_gate)
            {
                if (job.Version == _version && !cancel.IsCancellationRequested) _verdict = answer;
                _cancel = null;
            }
            cancel.Dispose();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            _cancel?.Cancel();
            Monitor.PulseAll(_gate);
        }
        _thread.Join(StopWait);
    }
}
