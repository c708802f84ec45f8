/*
 * Replays a parsed recording on a live host, keyed by the clock's frame count. The constructor
 * indexes the entries by frame and installs the object as the UI's input source; NextFrameTime
 * then prepares the coming frame, while Poll hands over the current frame's input.
 */
using BlobMerge.Engine.UI;

namespace BlobMerge.Engine;

/// <summary>Feeds a recording back: its events in their frames as the UI's input source, its frame times and resizes to the main loop.</summary>
public sealed class InputReplayer : IInputSource
{
    readonly EngineHost _host;
    readonly ILookup<int, PointerInput> _inputs;
    readonly ILookup<int, GameKey> _keys;
    readonly ILookup<int, GameKey> _keyReleases;
    readonly ILookup<int, PadInput> _pads;
    readonly Dictionary<int, float> _frameTimes;
    readonly Dictionary<int, (int Width, int Height)> _resizes;
    /// <summary>
    /// Holds between entries, because the recorder writes a frame time only when it changes.
    /// </summary>
    float _dt;

    public InputReplayer(EngineHost host, InputRecording recording, float defaultFrameTime)
    {
        _host = host;
        _inputs = recording.Inputs.ToLookup(i => i.Frame, i => i.Input);
        _keys = recording.Keys.ToLookup(k => k.Frame, k => k.Key);
        _keyReleases = recording.KeyReleases.ToLookup(k => k.Frame, k => k.Key);
        _pads = recording.Pads.ToLookup(p => p.Frame, p => p.Input);
        // Grouping lets the last entry win where a frame has several; ToDictionary alone would
        // throw on the duplicate key.
        _frameTimes = recording.FrameTimes.GroupBy(t => t.Frame).ToDictionary(g => g.Key, g => g.Last().DeltaTime);
        _resizes = recording.Resizes.GroupBy(r => r.Frame).ToDictionary(g => g.Key, g => (g.Last().Width, g.Last().Height));
        _dt = defaultFrameTime;
        Frames = recording.Frames;
        UiSystem.For(host).InputSource = this;
    }

    public int Frames { get; }

    public void Poll(UiSystem ui)
    {
        var frame = _host.Clock.FrameCount;
        foreach (var input in _inputs[frame]) ui.Enqueue(input);
        foreach (var pad in _pads[frame]) ui.EnqueuePad(pad);
        // Presses go before releases, so a key with both in one frame goes down first.
        foreach (var key in _keys[frame]) ui.PressKey(key);
        foreach (var key in _keyReleases[frame]) ui.ReleaseKey(key);
    }

    public float NextFrameTime()
    {
        // Matches the recorder's numbering: at count 9 both use frame 10. Without the +1, entries
        // would apply a frame late.
        var frame = _host.Clock.FrameCount + 1;
        if (_frameTimes.TryGetValue(frame, out var dt)) _dt = dt;
        if (_resizes.TryGetValue(frame, out var size)) _host.Device.SetScreenSize(size.Width, size.Height);
        return _dt;
    }
}
