using System.Text;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// Writes one attempt at a daily level in the recording format, from the scene's start: frame times,
/// pointer events, keys and pad input, with frames counted from the start. Held in memory; the caller
/// keeps it only when the attempt is the date's best clear. The saves are left out (a playback never
/// needs or loads them): the board comes from the stored template and the daily seed alone.
/// A lost focus holds the game still (scaled time stops, and during a level the pause panel opens):
/// its frames are left out of the timeline, and the pause it opened is written as the Pause key, so a
/// playback opens the same panel at the same frame and the player's click on Resume lands on it again.
/// </summary>
public sealed class DailyRunRecorder : IDisposable
{
    readonly EngineHost _host;
    readonly UiSystem _ui;
    readonly StringBuilder _lines = new();
    readonly int _startFrame;
    int _heldFrames;
    float? _lastDt;

    public DailyRunRecorder(EngineHost host, DailyLevel level)
    {
        _host = host;
        _ui = UiSystem.For(host);
        _startFrame = host.Clock.FrameCount;
        _lines.Append(InputRecording.StartLines(DailyWatch.GameplaySeed, host.Device.ScreenWidth, host.Device.ScreenHeight, "{}",
            new Dictionary<string, string> { ["daily"] = DailyCalendar.Key(level.date) }));
        host.FrameTimeFilter = OnFrameTime;
        _ui.InputTaken += OnInput;
        _ui.KeyTaken += OnKey;
        _ui.KeyReleaseTaken += OnKeyRelease;
        _ui.PadTaken += OnPad;
        host.Device.SuspendChanged += OnSuspendChanged;
    }

    int Frame => _host.Clock.FrameCount - _startFrame - _heldFrames;

    float OnFrameTime(float dt)
    {
        // A frame that starts with the window away runs on a held clock: it moves nothing a playback must repeat.
        if (_host.Device.Suspended)
        {
            _heldFrames++;
            return dt;
        }
        if (_lastDt != dt) _lines.Append(InputRecording.FrameTimeLine(Frame + 1, dt)).Append('\n');
        _lastDt = dt;
        return dt;
    }

    void OnInput(PointerInput e) => _lines.Append(InputRecording.InputLine(Frame, e)).Append('\n');
    void OnKey(GameKey key) => _lines.Append(InputRecording.KeyLine(Frame, key)).Append('\n');
    void OnKeyRelease(GameKey key) => _lines.Append(InputRecording.KeyReleaseLine(Frame, key)).Append('\n');
    void OnPad(PadInput e) => _lines.Append(InputRecording.PadLine(Frame, e)).Append('\n');

    void OnSuspendChanged(bool suspended)
    {
        if (suspended) _lines.Append(InputRecording.KeyLine(Frame, GameKey.Pause)).Append('\n');
    }

    /// <summary>The recording up to this frame, closed with its end line.</summary>
    public string Finish() => _lines + InputRecording.EndLine(Frame) + "\n";

    public void Dispose()
    {
        _host.FrameTimeFilter = null;
        _ui.InputTaken -= OnInput;
        _ui.KeyTaken -= OnKey;
        _ui.KeyReleaseTaken -= OnKeyRelease;
        _ui.PadTaken -= OnPad;
        _host.Device.SuspendChanged -= OnSuspendChanged;
    }
}
