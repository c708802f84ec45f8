using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The playback of a date's best run in the window: the recorded frame times and input, fed from the
/// scene's start as the run had them, in place of the player's input (the recording's saves are never
/// loaded: it holds none). Pointer positions follow the window when its size differs from the recorded one.
/// </summary>
public sealed class DailyWatch : IInputSource, IDisposable
{
    /// <summary>The board's draws of every daily run and its playback start from this seed, the first one the proof plays.</summary>
    public const int GameplaySeed = 1;

    readonly InputRecording _recording;
    readonly ILookup<int, PointerInput> _inputs;
    readonly ILookup<int, GameKey> _keys;
    readonly ILookup<int, GameKey> _keyReleases;
    readonly Dictionary<int, float> _frameTimes;
    EngineHost? _host;
    IInputSource? _playerInput;
    int _startFrame;
    int _heldFrames;
    int _lastPolled = -1;
    float _dt = EngineOptions.HeadlessFrameTime;
    Vector2 _scale = Vector2.One;

    DailyWatch(InputRecording recording, string expectedHash)
    {
        _recording = recording;
        expected = expectedHash;
        _inputs = recording.Inputs.ToLookup(i => i.Frame, i => i.Input);
        _keys = recording.Keys.ToLookup(k => k.Frame, k => k.Key);
        _keyReleases = recording.KeyReleases.ToLookup(k => k.Frame, k => k.Key);
        _frameTimes = recording.FrameTimes.GroupBy(t => t.Frame).ToDictionary(g => g.Key, g => g.Last().DeltaTime);
    }

    /// <summary>The board hash the run ended on.</summary>
    public string expected { get; }

    public int frames => _recording.Frames;

    /// <summary>Frames played back so far.</summary>
    public int frame => _host is null ? 0 : _host.Clock.FrameCount - _startFrame - _heldFrames;

    public bool finished => frame >= frames;

    /// <summary>Set once the player taps, clicks, or presses Escape, Enter or the gamepad's A or B: they want the playback stopped.</summary>
    public bool stopRequested { get; private set; }

    /// <summary>
    /// The date's best run, read from its file; null, with the reason, when it is missing or damaged. A
    /// damaged file is set aside as ".damaged" beside it, so the next best clear writes a fresh one.
    /// </summary>
    public static DailyWatch? Load(DailyDay day, Logger log, out string problem)
    {
        problem = "";
        if (day.replay is not { Length: > 0 } name || day.replayHash is not { Length: > 0 } hash)
        {
            problem = "no best run is kept for this day";
            return null;
        }
        var path = Path.Combine(DailyChallenge.ReplayFolder, Path.GetFileName(name));
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the best run '{path}' cannot be read: {e.Message}";
            log.Warning("Daily: " + problem);
            return null;
        }
        try { return new DailyWatch(InputRecording.Parse(text), hash); }
        catch (FormatException e)
        {
            problem = $"the best run '{path}' is damaged ({e.Message})";
            SafeFile.MoveAside(path, path + PreferencesStore.DamagedKeySuffix);
            log.Warning($"Daily: {problem}; it was kept as '{path}{PreferencesStore.DamagedKeySuffix}'.");
            return null;
        }
    }

    /// <summary>Takes over the frame times and the input from this frame on.</summary>
    public void Start(EngineHost host)
    {
        _host = host;
        _startFrame = host.Clock.FrameCount;
        if (_recording.Width > 0 && _recording.Height > 0)
            _scale = new Vector2(host.Device.ScreenWidth / (float)_recording.Width, host.Device.ScreenHeight / (float)_recording.Height);
        host.Log.Info($"Daily playback: recorded at {_recording.Width}x{_recording.Height}, shown at {host.Device.ScreenWidth}x{host.Device.ScreenHeight}, {frames} frames.");
        var ui = UiSystem.For(host);
        _playerInput = ui.InputSource;
        ui.InputSource = this;
        host.FrameTimeFilter = NextFrameTime;
    }

    float NextFrameTime(float real)
    {
        // The window away holds the playback where it is, as the recording left such frames out.
        if (_host!.Device.Suspended)
        {
            _heldFrames++;
            return real;
        }
        if (finished) return real;
        if (_frameTimes.TryGetValue(frame + 1, out var dt)) _dt = dt;
        return _dt;
    }

    public void Poll(UiSystem ui)
    {
        // The player's own input never reaches the board during a playback; a tap or a key stops it.
        if (_playerInput is not null && StopsWatching(ui.TakeFrom(_playerInput))) stopRequested = true;
        var f = frame;
        if (_host!.Device.Suspended || f == _lastPolled) return;
        _lastPolled = f;
        foreach (var input in _inputs[f]) ui.Enqueue(input with { Position = input.Position * _scale });
        foreach (var key in _keys[f]) ui.PressKey(key);
        foreach (var key in _keyReleases[f]) ui.ReleaseKey(key);
    }

    static bool StopsWatching(PolledInput input) =>
        input.Pointers.Any(p => p.Action == PointerAction.Down)
        || input.Keys.Any(k => k.Down && k.Key is GameKey.Escape or GameKey.Enter or GameKey.Space)
        || input.Pads.Any(p => p.Action == PadAction.Down && p.Button is PadButton.A or PadButton.B);

    /// <summary>Gives the frame times and the input back to the player.</summary>
    public void Dispose()
    {
        if (_host is null) return;
        _host.FrameTimeFilter = null;
        var ui = UiSystem.For(_host);
        if (ReferenceEquals(ui.InputSource, this)) ui.InputSource = _playerInput;
        _host = null;
    }
}
