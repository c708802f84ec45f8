namespace BlobMerge.Engine;

/// <summary>
/// One clip sounding in an <see cref="AudioMixer"/>: where it is in the clip, how fast it moves, and how
/// loud it is on its way to the level it was last given. Only the mixer reads or writes its state.
/// </summary>
public sealed class MixerTrack
{
    internal MixerTrack(AudioClip clip, float gain, double step, bool loop)
    {
        Clip = clip;
        Gain = Target = Goal = gain;
        Step = step;
        Loop = loop;
    }

    public AudioClip Clip { get; }

    /// <summary>Read position in clip frames, fractional when pitch or rate differ from the mix.</summary>
    internal double Position;

    /// <summary>Clip frames per mixed frame: pitch × clip rate ÷ mix rate.</summary>
    internal double Step;

    internal bool Loop;
    internal bool Paused;
    internal bool Stopping;

    /// <summary>True once the track played its last frame or finished gliding out; the mixer drops it.</summary>
    internal bool Finished;

    /// <summary>The level the voice asks for.</summary>
    internal float Target;

    /// <summary>Where the gain is heading: the target, or 0 while paused or stopping.</summary>
    internal float Goal;

    internal float Gain;
    internal float GainStep;
}
