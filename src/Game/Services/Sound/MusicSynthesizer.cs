/*
 * Turns a theme's numbers into one array of mono samples, ready to loop. Render walks the theme
 * chord by chord, and the pad, bass and pluck voices each sum their samples into the same buffer
 * through Add, which wraps the index at the end. Only when every voice is in does the echo run
 * over the finished mix, followed by levelling to a fixed peak. A single generator, seeded by the
 * theme, is passed by reference through the melody, so a theme renders the same notes each time.
 */
namespace Olvane;

/// <summary>
/// Renders a theme into a seamless mono loop: a soft detuned pad per chord, a round bass, a plucked-string
/// melody from the chord and pentatonic tones, and an echo. Everything that rings past the end is wrapped
/// to the start, and the echo runs twice round the loop, so the seam cannot be heard.
/// </summary>
public static class MusicSynthesizer
{
    public const int SampleRate = 32000;
    const float Peak = 0.5f;
    /// <summary>
    /// Samples in one stored cycle. Voices step through it by frequency * TableSize / SampleRate,
    /// so 440 Hz advances 28.16 entries per sample.
    /// </summary>
    const int TableSize = 2048;

    static readonly float[] PadTable = WaveTable([1f, 0.35f, 0.16f, 0.07f, 0.03f]);
    static readonly float[] BassTable = WaveTable([1f, 0.25f, 0.05f]);
    static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    public static float[] Render(MusicTheme theme)
    {
        // At 96 bpm, 32 bars are 128 beats of 0.625 s, so 80 s or 2,560,000 samples.
        var length = (int)MathF.Round(theme.Seconds * SampleRate);
        var mix = new float[length];
        var random = new Xorshift(theme.Seed);
        var beat = theme.SecondsPerBeat;
        var chordSeconds = beat * MusicTheme.BeatsPerBar * MusicTheme.BarsPerChord;
        // Whole division: a theme's bars should be a multiple of BarsPerChord, or the leftover bar
        // gets no chord of its own.
        var chordCount = theme.Bars / MusicTheme.BarsPerChord;

        for (var c = 0; c < chordCount; c++)
        {
            // The progression repeats to fill the loop; 24 bars make 12 chord spans, so four
            // chords go round three times.
            var chord = theme.Chords[c % theme.Chords.Length];
            var start = c * chordSeconds;
            foreach (var note in chord) Pad(mix, start, chordSeconds, Hz(theme.Root + note), 0.07f);
            for (var half = 0; half < MusicTheme.BarsPerChord * 2; half++)
            {
                // One bass note every two beats, four per chord: beats 0, 2, 4 and 6, or 1, 3, 5
                // and 7 when the theme is off-beat.
                var at = start + half * beat * 2 + (theme.OffbeatBass ? beat : 0f);
                Bass(mix, at, beat * 1.6f, Hz(theme.Root - 12 + chord[0]), 0.2f);
            }
            // Xorshift is a struct, so without ref each chord would work on a copy and replay the
            // same random sequence.
            Melody(mix, theme, chord, start, chordSeconds, ref random);
        }

        Echo(mix, (int)(beat * 0.75f * SampleRate), feedback: 0.35f, wet: 0.3f);
        // Must follow the echo, which can raise the peak.
        Normalize(mix);
        return mix;
    }

    static void Melody(float[] mix, MusicTheme theme, int[] chord, float start, float span, ref Xorshift random)
    {
        var eighth = theme.SecondsPerBeat / 2f;
        // Rounded because a float quotient just under 16 would otherwise lose the last eighth.
        var steps = (int)MathF.Round(span / eighth);
        for (var s = 0; s < steps; s++)
        {
            // Down-beats are likelier than off-beats, so the line breathes with the bar.
            var weight = s % 2 == 0 ? 1f : 0.6f;
            // With a density of 0.3 an even step sounds about 30% of the time and an odd one 18%.
            // Skipped steps draw fewer numbers, so changing any draw alters the rest of the
            // melody.
            if (random.NextFloat() > theme.PluckDensity * weight) continue;
            // The remainder folds high chord tones into one octave, 16 becoming 4, but keeps the
            // sign, so -3 stays below the root.
            var tone = random.NextFloat() < 0.6f
                ? chord[random.Next(chord.Length)] % 12
                : Pentatonic[random.Next(Pentatonic.Length)];
            var octave = random.NextFloat() < 0.3f ? 24 : 12;
            Pluck(mix, start + s * eighth, Hz(theme.Root + octave + tone), 0.16f, ref random);
        }
    }

    /// <summary>
    /// The release runs past the hold into the next chord, so the chords cross-fade. The hold must
    /// be longer than the attack, or the envelope would jump.
    /// </summary>
    static void Pad(float[] mix, float start, float hold, float frequency, float gain)
    {
        const float attack = 1.2f, release = 1.8f;
        var total = hold + release;
        var count = (int)(total * SampleRate);
        var first = (int)(start * SampleRate);
        // Two voices slightly below and above pitch beat against each other, about once a second
        // at 220 Hz.
        foreach (var detune in (ReadOnlySpan<float>)[0.9977f, 1.0023f])
        {
            var phase = 0f;
            var step = frequency * detune * TableSize / SampleRate;
            for (var i = 0; i < count; i++)
            {
                var t = i / (float)SampleRate;
                var envelope = t < attack ? Smooth(t / attack) : t < hold ? 1f : 1f - Smooth((t - hold) / release);
                // A slow swell of 12% either way, with the frequency as phase offset so that the
                // notes of a chord do not swell in step.
                var shimmer = 1f + 0.12f * MathF.Sin(2f * MathF.PI * 0.21f * t + frequency);
                Add(mix, first + i, PadTable[(int)phase] * envelope * shimmer * gain);
                phase += step;
                // One subtraction is enough while the step is below TableSize, that is, for
                // frequencies under the sample rate.
                if (phase >= TableSize) phase -= TableSize;
            }
        }
    }

    static void Bass(float[] mix, float start, float length, float frequency, float gain)
    {
        var count = (int)((length + 0.3f) * SampleRate);
        var first = (int)(start * SampleRate);
        var phase = 0f;
        var step = frequency * TableSize / SampleRate;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            // Rises over 20 ms to avoid a click, while the level decays towards 60%.
            var envelope = MathF.Min(1f, t / 0.02f) * (0.6f + 0.4f * MathF.Exp(-t * 5f));
            if (t > length) envelope *= 1f - Smooth((t - length) / 0.3f);
            Add(mix, first + i, BassTable[(int)phase] * envelope * gain);
            phase += step;
            if (phase >= TableSize) phase -= TableSize;
        }
    }

    /// <summary>A plucked string: a burst of soft noise circulating through an averaging delay line.</summary>
    static void Pluck(float[] mix, float start, float frequency, float gain, ref Xorshift random)
    {
        // The delay length sets the pitch in whole samples: 440 Hz gives 73, which sounds near 438
        // Hz. At least 2 are needed so that a sample has a neighbour to average with.
        var period = Math.Max(2, (int)MathF.Round(SampleRate / frequency));
        var line = new float[period];
        var previous = 0f;
        for (var i = 0; i < period; i++)
        {
            // Low-passed noise gives a rounder, harp-like attack.
            previous = previous * 0.5f + (random.NextFloat() * 2f - 1f) * 0.5f;
            line[i] = previous;
        }
        var count = (int)(1.6f * SampleRate);
        var first = (int)(start * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var k = i % period;
            var next = line[(k + 1) % period];
            var sample = line[k];
            // Averaging dulls the tone a little on each lap, and the 0.997 makes it die away.
            line[k] = (sample + next) * 0.5f * 0.997f;
            // The last 2000 samples fade out, so cutting the string off does not click; the
            // 40-sample ramp below does the same for the start.
            var fade = i > count - 2000 ? (count - i) / 2000f : 1f;
            Add(mix, first + i, sample * gain * fade * MathF.Min(1f, i / 40f));
        }
    }

    /// <summary>A feedback echo run twice round the loop, so the repeats that cross the seam are already there at the start.</summary>
    static void Echo(float[] mix, int delay, float feedback, float wet)
    {
        var n = mix.Length;
        var echo = new float[n];
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < n; i++)
            {
                var back = i - delay;
                // A single wrap suffices only while the delay is no longer than the loop.
                if (back < 0) back += n;
                echo[i] = (mix[back] + echo[back]) * feedback;
            }
        // Dividing by feedback makes the first repeat exactly wet: 0.3, then 0.105, and so on.
        for (var i = 0; i < n; i++) mix[i] += echo[i] * wet / feedback;
    }

    static void Normalize(float[] mix)
    {
        var peak = 0f;
        foreach (var s in mix) peak = Math.Max(peak, MathF.Abs(s));
        // A silent mix is left alone, as scaling it would divide by zero.
        if (peak <= 0f) return;
        var scale = Peak / peak;
        for (var i = 0; i < mix.Length; i++) mix[i] *= scale;
    }

    /// <summary>
    /// The index must not be negative, since the remainder would be negative too.
    /// </summary>
    static void Add(float[] mix, int index, float value) => mix[index % mix.Length] += value;

    static float Hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    static float[] WaveTable(float[] harmonics)
    {
        var table = new float[TableSize];
        for (var i = 0; i < TableSize; i++)
        {
            var x = 2f * MathF.PI * i / TableSize;
            for (var h = 0; h < harmonics.Length; h++) table[i] += harmonics[h] * MathF.Sin((h + 1) * x);
        }
        return table;
    }

    /// <summary>The synthesiser's own note choices: fixed per theme, independent of the game's random streams.</summary>
    struct Xorshift(uint seed)
    {
        /// <summary>
        /// A zero state would stay zero through every shift and xor, so a zero seed is replaced.
        /// </summary>
        uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public uint NextUInt()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state;
        }

        /// <summary>
        /// The top 24 bits over 2^24 fit a float exactly, so the result stays below 1.
        /// </summary>
        public float NextFloat() => (NextUInt() >> 8) / 16777216f;

        public int Next(int count) => (int)(NextUInt() % (uint)count);
    }
}
