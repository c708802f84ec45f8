using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlobMerge.Engine.Raylib.Audio;

/// <summary>
/// Plays the model's voices on raylib's audio device through our own mixer: one stereo stream whose
/// callback, on the device's thread, pulls every frame from <see cref="AudioMixer"/>. Loops therefore
/// wrap sample-exactly and fades glide per sample, whatever the frame rate. Without a device every call
/// does nothing and the run is silent.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const string NoDeviceWarning = "No audio device: the game runs silent.";

    /// <summary>The rate the mix is made at; the device converts when its own differs.</summary>
    public const int MixRate = 48000;

    // The device thread's only way to the mixer: raylib's stream callback takes no user data.
    static AudioMixer? _mixer;

    readonly MixingAudioBackend? _mix;
    readonly AudioStream _stream;

    public RaylibAudioBackend(Logger log)
    {
        if (!OpenDevice(log)) return;
        _mix = new MixingAudioBackend(MixRate);
        _mixer = _mix.Mixer;
        _stream = LoadAudioStream(MixRate, 32, AudioMixer.Channels);
        SetAudioStreamCallback(_stream, &Fill);
        PlayAudioStream(_stream);
    }

    public bool IsAudible => _mix is not null;

    /// <summary>The mixer the device plays; null without a device.</summary>
    public AudioMixer? Mixer => _mix?.Mixer;

    static bool OpenDevice(Logger log)
    {
        try
        {
            var ready = false;
            var report = new List<string>();
            NativeStderr.Silenced(() => report = RaylibTraceCapture.During(() =>
            {
                InitAudioDevice();
                ready = IsAudioDeviceReady();
            }));
            if (ready)
            {
                log.Info(DeviceLine(report));
                return true;
            }
            log.Warning(NoDeviceWarning);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning($"{NoDeviceWarning} ({e.GetType().Name}: {e.Message})");
        }
        return false;
    }

    /// <summary>One line from raylib's device report: the backend, then the format the device itself runs at.</summary>
    public static string DeviceLine(IEnumerable<string> report)
    {
        var facts = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in report)
        {
            var text = line.Trim();
            var colon = text.IndexOf(':');
            if (!text.StartsWith('>') || colon < 0) continue;
            // "requested -> actual": the device's side is what the player hears.
            var value = text[(colon + 1)..];
            var arrow = value.LastIndexOf("->", StringComparison.Ordinal);
            facts[text[1..colon].Trim()] = (arrow >= 0 ? value[(arrow + 2)..] : value).Trim();
        }
        var backend = facts.GetValueOrDefault("Backend")?.Replace("miniaudio | ", "", StringComparison.Ordinal) ?? "an unreported backend";
        var details = new List<string>();
        if (facts.TryGetValue("Format", out var format)) details.Add(format);
        if (facts.TryGetValue("Channels", out var channels)) details.Add(channels + " channels");
        if (facts.TryGetValue("Sample rate", out var rate)) details.Add(rate + " Hz");
        if (facts.TryGetValue("Periods size", out var period)) details.Add(period + " frames buffered");
        var device = details.Count > 0 ? string.Join(", ", details) : "format not reported";
        return $"Audio: the default output through {backend}: {device}; mixed at {MixRate} Hz stereo.";
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, checked((int)frames * AudioMixer.Channels));
        try
        {
            if (_mixer is { } mixer) mixer.Mix(output);
            else output.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape into the device's thread: a broken buffer plays as silence.
            output.Clear();
        }
    }

    public void Play(AudioVoice voice) => _mix?.Play(voice);
    public void Stop(AudioVoice voice) => _mix?.Stop(voice);
    public void Pause(AudioVoice voice) => _mix?.Pause(voice);
    public void Resume(AudioVoice voice) => _mix?.Resume(voice);
    public void Refresh(AudioVoice voice) => _mix?.Refresh(voice);
    public void Hold(bool held) => _mix?.Hold(held);
    public void Update() { }
    public void Release(AudioClip clip) => _mix?.Release(clip);

    public void Dispose()
    {
        if (_mix is null) return;
        StopAudioStream(_stream);
        UnloadAudioStream(_stream);
        CloseAudioDevice();
        if (_mixer == _mix.Mixer) _mixer = null;
        _mix.Dispose();
    }
}
