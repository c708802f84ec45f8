namespace BlobMerge.Engine;

/// <summary>
/// Sums every sounding clip into interleaved stereo frames, on whatever thread the device pulls from.
/// Loops wrap inside the mix, so a loop's seam is sample-exact whatever the frame rate. Level changes,
/// pauses and stops glide over <see cref="GlideSeconds"/> instead of stepping (a step clicks), and a
/// hold fades the whole mix out and stands every track still until it is released.
/// </summary>
public sealed class AudioMixer
{
    public const int Channels = 2;

    /// <summary>Long enough not to click, short enough that a switch still feels immediate.</summary>
    public const float GlideSeconds = 0.03f;

    /// <summary>How long the whole mix takes to fade out for a hold, and back in after it.</summary>
    public const float HoldFadeSeconds = 0.3f;

    readonly object _gate = new();
    readonly List<MixerTrack> _tracks = new();
    readonly float _glideFrames;
    readonly float _holdStep;
    float _master = 1f;
    bool _held;

    public AudioMixer(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        SampleRate = sampleRate;
        _glideFrames = Math.Max(1f, GlideSeconds * sampleRate);
        _holdStep = 1f / Math.Max(1f, HoldFadeSeconds * sampleRate);
    }

    public int SampleRate { get; }

    /// <summary>Tracks still sounding or gliding out.</summary>
    public int TrackCount
    {
        get { lock (_gate) return _tracks.Count; }
    }

    /// <summary>The whole mix's factor: 1 normally, 0 once a hold has faded it out.</summary>
    public float MasterGain
    {
        get { lock (_gate) return _master; }
    }

    /// <summary>Starts a clip from its first frame at the given level (no glide in: the clip's own attack holds).</summary>
    public MixerTrack Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        var track = new MixerTrack(clip, Level(volume), StepOf(clip, pitch), loop);
        lock (_gate)
        {
            if (clip.FrameCount > 0) _tracks.Add(track);
            else track.Finished = true;
        }
        return track;
    }

    /// <summary>New level, pitch and loop flag for a track; the level glides there.</summary>
    public void Set(MixerTrack track, float volume, float pitch, bool loop)
    {
        lock (_gate)
        {
            track.Target = Level(volume);
            track.Step = StepOf(track.Clip, pitch);
            track.Loop = loop;
            Retarget(track);
        }
    }

    /// <summary>A paused track glides to silence and then holds its place; unpaused, it glides back.</summary>
    public void SetPaused(MixerTrack track, bool paused)
    {
        lock (_gate)
        {
            track.Paused = paused;
            Retarget(track);
        }
    }

    /// <summary>Glides the track out and then drops it.</summary>
    public void Stop(MixerTrack track)
    {
        lock (_gate)
        {
            track.Stopping = true;
            Retarget(track);
        }
    }

    /// <summary>Held: the mix fades out and every track stands still; released: it fades back in from where it was.</summary>
    public void Hold(bool held)
    {
        lock (_gate) _held = held;
    }

    /// <summary>Drops every track at once (the device is closing).</summary>
    public void Clear()
    {
        lock (_gate) _tracks.Clear();
    }

    /// <summary>Fills interleaved stereo frames with the sum of every track, clamped to full scale.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (_gate)
        {
            var frames = output.Length / Channels;
            if (_held && _master == 0f) return;
            foreach (var track in _tracks) MixTrack(track, output, frames);
            _tracks.RemoveAll(t => t.Finished);
            var goal = _held ? 0f : 1f;
            for (var f = 0; f < frames; f++)
            {
                if (_master != goal) _master = goal > _master ? Math.Min(goal, _master + _holdStep) : Math.Max(goal, _master - _holdStep);
                for (var c = 0; c < Channels; c++)
                {
                    ref var sample = ref output[f * Channels + c];
                    sample = Math.Clamp(sample * _master, -1f, 1f);
                }
            }
        }
    }

    void MixTrack(MixerTrack track, Span<float> output, int frames)
    {
        var clip = track.Clip;
        var data = clip.Samples;
        var channels = clip.Channels;
        var length = clip.FrameCount;
        var right = channels > 1 ? 1 : 0;
        for (var f = 0; f < frames; f++)
        {
            if (track.Gain != track.Goal) Glide(track);
            else if (track.Gain == 0f)
            {
                if (track.Stopping) { track.Finished = true; return; }
                if (track.Paused) return;
                // Silent but running (its group is switched off): time goes on without touching the output.
                if (!Advance(track, (frames - f) * track.Step, length)) track.Finished = true;
                return;
            }

            var index = (int)track.Position;
            var fraction = (float)(track.Position - index);
            var next = index + 1;
            if (next >= length) next = track.Loop ? next - length : -1;
            var at = index * channels;
            var left = data[at];
            var rightSample = data[at + right];
            if (fraction > 0f)
            {
                var nextLeft = next < 0 ? 0f : data[next * channels];
                var nextRight = next < 0 ? 0f : data[next * channels + right];
                left += (nextLeft - left) * fraction;
                rightSample += (nextRight - rightSample) * fraction;
            }
            output[f * Channels] += left * track.Gain;
            output[f * Channels + 1] += rightSample * track.Gain;
            if (!Advance(track, track.Step, length))
            {
                track.Finished = true;
                return;
            }
        }
    }

    /// <summary>Moves the read position; false when a track that does not loop has run off its end.</summary>
    static bool Advance(MixerTrack track, double frames, int length)
    {
        track.Position += frames;
        if (track.Position < length) return true;
        if (!track.Loop) return false;
        track.Position %= length;
        return true;
    }

    static void Glide(MixerTrack track)
    {
        track.Gain += track.GainStep;
        if (track.GainStep == 0f || (track.GainStep > 0f ? track.Gain >= track.Goal : track.Gain <= track.Goal)) track.Gain = track.Goal;
    }

    void Retarget(MixerTrack track)
    {
        track.Goal = track.Paused || track.Stopping ? 0f : track.Target;
        track.GainStep = (track.Goal - track.Gain) / _glideFrames;
    }

    double StepOf(AudioClip clip, float pitch) =>
        (float.IsFinite(pitch) && pitch > 0f ? pitch : 1f) * clip.SampleRate / SampleRate;

    static float Level(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
}
