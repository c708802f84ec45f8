using System.Collections.Concurrent;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// The board's sounds, synthesised at start-up and registered under the clip paths the bundles name:
/// a soft pop, a muted tick, a two-note chime and a short fanfare. Sine partials with short envelopes.
/// </summary>
public static class BoardSounds
{
    const int SampleRate = 44100;

    public static void Register(ResourceStore resources)
    {
        resources.Register("Sounds/merged", Make("merged", 0.16f, t => Pop(t, 520f, 780f)));
        resources.Register("Sounds/tapped", Make("tapped", 0.06f, t => Tone(t, 1200f, 0.06f, 0.25f)));
        resources.Register("Sounds/last_merged", Make("last_merged", 0.5f, t => Tone(t, 880f, 0.35f, 0.5f) + Tone(t - 0.12f, 1320f, 0.38f, 0.45f)));
        resources.Register("Sounds/level_complete", Make("level_complete", 1.1f, Fanfare));
    }

    // Synthesised once per process: every host (the solver makes one per replay) gets a clip copied from these.
    static readonly ConcurrentDictionary<string, float[]> Synthesised = new(StringComparer.Ordinal);

    static AudioClip Make(string name, float seconds, Func<float, float> wave) =>
        AudioClip.Create(name, Synthesised.GetOrAdd(name, _ => Synthesise(seconds, wave)), 1, SampleRate);

    static float[] Synthesise(float seconds, Func<float, float> wave)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(wave(i / (float)SampleRate), -1f, 1f) * 0.8f;
        return samples;
    }

    /// <summary>A pitch glide up with a fast decay: the bubbly pop.</summary>
    static float Pop(float t, float from, float to)
    {
        var f = from + (to - from) * Math.Min(1f, t / 0.08f);
        return MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-t * 28f) * MathF.Min(1f, t * 400f) * 0.7f;
    }

    static float Tone(float t, float frequency, float length, float gain)
    {
        if (t < 0 || t > length) return 0;
        var envelope = MathF.Min(1f, t * 300f) * MathF.Exp(-t * 6f / length);
        return (MathF.Sin(2 * MathF.PI * frequency * t) + 0.3f * MathF.Sin(4 * MathF.PI * frequency * t)) * envelope * gain;
    }

    static float Fanfare(float t) =>
        Tone(t, 523.25f, 0.3f, 0.4f) + Tone(t - 0.15f, 659.25f, 0.3f, 0.4f) + Tone(t - 0.3f, 783.99f, 0.3f, 0.4f) + Tone(t - 0.45f, 1046.5f, 0.6f, 0.45f);
}
