namespace BlobMerge.Engine;

/// <summary>
/// One seeded random stream (xoshiro128**), so a run is reproducible from its seed. The host keeps one
/// per <see cref="RandomStream"/>; see <see cref="RandomStreams"/>.
/// Integer ranges follow the engine convention: the upper bound is exclusive; float ranges are inclusive.
/// </summary>
public sealed class GameRandom
{
    uint _s0, _s1, _s2, _s3;

    /// <summary>The gameplay stream of the seed: the same draws a single-stream run of this seed made.</summary>
    public GameRandom(int seed) : this(seed, RandomStream.Gameplay) { }

    public GameRandom(int seed, RandomStream stream)
    {
        Seed = seed;
        Stream = stream;
        // The stream sits in the high word of the mixer's start, so streams of one seed start 2^32
        // mixer steps apart and never share state words.
        var x = (ulong)(uint)seed | ((ulong)stream << 32);
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    public int Seed { get; }
    public RandomStream Stream { get; }

    static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>Uniform integer in [min, max], both ends included.</summary>
    public int RangeInclusive(int min, int max) => max <= min ? min : Range(min, max + 1);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);
}
