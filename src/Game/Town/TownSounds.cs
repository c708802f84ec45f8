using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// The town's own sounds, synthesised at start-up: a rising, sparkling chime for a rank reached and a
/// longer, fuller one for the finished town. Sine partials with soft attacks and decays, never clipped.
/// </summary>
public static class TownSounds
{
    const int SampleRate = 44100;

    // Synthesised once per process: every host (the solver makes one per replay) gets a clip copied from these.
    static readonly Lazy<float[]> RankUpSamples = new(() => Synthesise(1.1f, RankUp));
    static readonly Lazy<float[]> CompleteSamples = new(() => Synthesise(1.8f, Complete));

    public static void Register(ResourceStore resources)
    {
        resources.Register(RankUpBanner.RankUpClip, AudioClip.Create("town_rank_up", RankUpSamples.Value, 1, SampleRate));
        resources.Register(RankUpBanner.CompleteClip, AudioClip.Create("town_complete", CompleteSamples.Value, 1, SampleRate));
    }

    static float[] Synthesise(float seconds, Func<float, float> wave)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(wave(i / (float)SampleRate), -1f, 1f) * 0.75f;
        return samples;
    }

    static float Bell(float t, float frequency, float length, float gain)
    {
        if (t < 0 || t > length) return 0;
        var envelope = MathF.Min(1f, t * 250f) * MathF.Exp(-t * 5f / length);
        var tone = MathF.Sin(2 * MathF.PI * frequency * t) + 0.35f * MathF.Sin(2 * MathF.PI * 2.01f * frequency * t) + 0.12f * MathF.Sin(2 * MathF.PI * 3f * frequency * t);
        return tone * envelope * gain;
    }

    // G major, up: G5 B5 D6, then G6 ringing on.
    static float RankUp(float t) =>
        Bell(t, 783.99f, 0.35f, 0.3f) + Bell(t - 0.09f, 987.77f, 0.35f, 0.3f) + Bell(t - 0.18f, 1174.66f, 0.4f, 0.3f) + Bell(t - 0.3f, 1567.98f, 0.8f, 0.32f);

    static float Complete(float t) =>
        Bell(t, 523.25f, 0.5f, 0.26f) + Bell(t - 0.12f, 659.25f, 0.5f, 0.26f) + Bell(t - 0.24f, 783.99f, 0.5f, 0.26f)
        + Bell(t - 0.4f, 1046.5f, 1.3f, 0.22f) + Bell(t - 0.4f, 659.25f, 1.3f, 0.16f) + Bell(t - 0.4f, 783.99f, 1.3f, 0.16f);
}
