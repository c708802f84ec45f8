using BlobMerge.Engine;

namespace Olvane;

public sealed partial class SoundManager
{
    /// <summary>One audio source with its request, delay, fade and reference on a clip.</summary>
    public sealed class Channel
    {
        readonly AudioSource source;
        bool playRequested;
        bool actuallyStarted;
        float delay;
        float fadeSpeed;
        float fadedVolume;
        bool paused;

        internal Channel(AudioSource source) => this.source = source;

        public bool Playing { get; private set; }
        public Clip? Clip { get; private set; }

        /// <summary>The requested level (dB), before fades and modifiers.</summary>
        public float BaseVolume { get; private set; }

        /// <summary>The level (dB) last applied to the source.</summary>
        public float Volume { get; private set; }

        /// <summary>The channel's current level (dB) along its fade.</summary>
        public float FadedVolume => fadedVolume;

        /// <summary>In the manager's update time; looping sounds never end.</summary>
        public double EstimatedEndTime { get; private set; }

        public bool Busy => playRequested || Playing;
        public bool Paused => paused;
        public string? ClipName => Clip?.Name;
        public bool Looping => source.Loop;
        public AudioSource Source => source;

        internal void RequestPlay(Clip clip, float baseVolume, float volumeModifier, bool loop, float pitch, float delay, float fadeDuration, bool startWithPaused, float silenceDb, double now)
        {
            if (clip.Exception is not null) return;
            StopImmediately();
            BaseVolume = baseVolume;
            source.Loop = loop;
            source.Pitch = pitch;
            Clip = clip;
            clip.referenceCount++;
            playRequested = true;
            if (fadeDuration > 0f)
            {
                fadeSpeed = (baseVolume - silenceDb) / fadeDuration;
                fadedVolume = silenceDb;
            }
            else
            {
                fadeSpeed = 0f;
                fadedVolume = baseVolume;
            }
            // The level really applied: were it the requested one, a fade-in finished within its
            // first update (a long frame) would never raise the source from silence.
            Volume = fadedVolume + volumeModifier;
            source.Volume = FromDecibel(Volume);
            this.delay = delay;
            paused = startWithPaused;
            ManualUpdate(0f, volumeModifier, silenceDb, now);
            EstimatedEndTime = loop ? EndOfTime : now + clip.Length;
        }

        internal void ManualUpdate(float deltaTime, float volumeModifier, float silenceDb, double now)
        {
            if (paused) return;
            if (playRequested)
            {
                var before = delay;
                delay -= deltaTime;
                if (before > 0f || Clip is null || Clip.Loading) return;
                playRequested = false;
                if (Clip.AudioData is { } audio)
                {
                    source.Clip = audio;
                    source.Play();
                    Playing = true;
                    // A clip that loaded late ends its length after it really started.
                    if (!source.Loop) EstimatedEndTime = now + audio.Length;
                }
            }
            if (!Playing) return;

            if (fadeSpeed != 0f && Fade(deltaTime, silenceDb)) return;

            if (source.IsPlaying)
            {
                var level = fadedVolume + volumeModifier;
                if (level != Volume)
                {
                    source.Volume = FromDecibel(level);
                    Volume = level;
                }
                if (source.Time != 0f) actuallyStarted = true;
            }
            // A clip shorter than a frame may end before its position was ever seen past 0.
            else if (actuallyStarted || now >= EstimatedEndTime) StopImmediately();
        }

        /// <summary>Moves the level along the fade; true when a fade-out reached silence and stopped the channel.</summary>
        bool Fade(float deltaTime, float silenceDb)
        {
            // An infinite speed (a zero-length fade) jumps straight to its end; a NaN or wrong-signed
            // fade-out speed stops at once rather than leaving a sound that never ends.
            var rising = fadeSpeed > 0f && float.IsFinite(fadeSpeed);
            if (!rising)
            {
                var next = float.IsFinite(fadeSpeed) ? fadedVolume + fadeSpeed * deltaTime : silenceDb;
                fadedVolume = Math.Clamp(float.IsNaN(next) ? silenceDb : next, silenceDb, 0f);
                if (fadedVolume <= silenceDb)
                {
                    StopImmediately();
                    return true;
                }
                return false;
            }
            // A fade-in ends at the requested level, not above it.
            var ceiling = Math.Min(0f, BaseVolume);
            fadedVolume = Math.Clamp(fadedVolume + fadeSpeed * deltaTime, silenceDb, Math.Max(silenceDb, ceiling));
            if (fadedVolume >= ceiling) fadeSpeed = 0f;
            return false;
        }

        /// <summary>Fades out from the requested level; a duration of 0 or less stops on the next update.</summary>
        internal void Stop(float fadeDuration, float silenceDb)
        {
            fadeSpeed = fadeDuration > 0f ? (silenceDb - BaseVolume) / fadeDuration : float.NegativeInfinity;
            // Below the floor already, or a zero span: nothing to fade through.
            if (!(fadeSpeed < 0f)) fadeSpeed = float.NegativeInfinity;
        }

        internal void StopImmediately()
        {
            source.Stop();
            if (Clip is not null)
            {
                Clip.referenceCount--;
                Clip = null;
            }
            playRequested = false;
            actuallyStarted = false;
            Playing = false;
        }

        internal void UnPause() => paused = false;

        internal void SetPitch(float pitch) => source.Pitch = pitch;

        internal void SetFadedVolume(float volume) => fadedVolume = volume;

        internal void Dispose()
        {
            StopImmediately();
            if (source.IsAlive()) EngineObject.Destroy(source.GameObject);
        }
    }
}
