using BlobMerge.Engine.UI;

namespace BlobMerge.Engine;

/// <summary>
/// Writes a session as an <see cref="InputRecording"/> while it plays: every raw input event the UI
/// dispatches (the backend's and injected ones alike), keys, frame times and resizes. Lines go
/// out as they happen, so a session that crashes still leaves a recording of everything up to the crash.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    readonly EngineHost _host;
    readonly UiSystem _ui;
    readonly StreamWriter _writer;
    float? _lastDt;
    (int, int) _lastSize;

    /// <param name="host">The engine whose input and frame times are written.</param>
    /// <param name="path">The replay file, created or overwritten.</param>
    /// <param name="options">Options besides the input that the replay must use as well, by name.</param>
    public InputRecorder(EngineHost host, string path, IReadOnlyDictionary<string, string> options)
    {
        _host = host;
        _ui = UiSystem.For(host);
        _writer = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        _lastSize = (host.Device.ScreenWidth, host.Device.ScreenHeight);
        _writer.Write(InputRecording.StartLines(host.Random.Seed, _lastSize.Item1, _lastSize.Item2, host.Prefs.ToJson(), options));
        _ui.InputTaken += OnInput;
        _ui.KeyTaken += OnKey;
        _ui.KeyReleaseTaken += OnKeyRelease;
        _ui.PadTaken += OnPad;
    }

    public string Path => ((FileStream)_writer.BaseStream).Name;

    void OnInput(PointerInput e) => Write(InputRecording.InputLine(_host.Clock.FrameCount, e));

    void OnKey(GameKey key) => Write(InputRecording.KeyLine(_host.Clock.FrameCount, key));

    void OnKeyRelease(GameKey key) => Write(InputRecording.KeyReleaseLine(_host.Clock.FrameCount, key));

    void OnPad(PadInput e) => Write(InputRecording.PadLine(_host.Clock.FrameCount, e));

    /// <summary>The frame time source of the main loop, passed through and written down with the window's size.</summary>
    public Func<float> Wrap(Func<float> frameTime) => () =>
    {
        var dt = frameTime();
        var frame = _host.Clock.FrameCount + 1;
        if (_lastDt != dt)
        {
            Write(InputRecording.FrameTimeLine(frame, dt));
            _lastDt = dt;
        }
        var size = (_host.Device.ScreenWidth, _host.Device.ScreenHeight);
        if (size != _lastSize)
        {
            Write(InputRecording.ResizeLine(frame, size.Item1, size.Item2));
            _lastSize = size;
        }
        return dt;
    };

    void Write(string line)
    {
        try { _writer.WriteLine(line); }
        catch (IOException e)
        {
            _host.Log.Error($"The input recording '{Path}' cannot be written any more: {e.Message}");
            Detach();
        }
    }

    void Detach()
    {
        _ui.InputTaken -= OnInput;
        _ui.KeyTaken -= OnKey;
        _ui.KeyReleaseTaken -= OnKeyRelease;
        _ui.PadTaken -= OnPad;
    }

    /// <summary>Ends the recording with the number of frames played.</summary>
    public void Finish() => Write(InputRecording.EndLine(_host.Clock.FrameCount));

    public void Dispose()
    {
        Detach();
        try { _writer.Dispose(); }
        catch (IOException) { }
    }
}
