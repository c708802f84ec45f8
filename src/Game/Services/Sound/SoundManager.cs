using BlobMerge.Engine;

namespace Olvane;

/// <summary>
/// Effects on a fixed pool of channels and music on two alternating channels with fades, overlap and a
/// reserved follow-up. Volumes are decibels; clips load asynchronously by name and stay in a small cache.
/// </summary>
public sealed partial class SoundManager : Component
{
    /// <summary>What <see cref="PlaySe"/> answers when it played nothing.</summary>
    public const int NotPlayed = -2147483647;

    /// <summary>An overlap that means: start when the current music ends.</summary>
    public const float OverlapDurationUntilEnd = float.NegativeInfinity;

    /// <summary>Estimated end of a looping sound: later than any real end.</summary>
    const double EndOfTime = double.MaxValue;

    // Settings: read when the component is created.
    public int seChannelCount = 4;
    /// <summary>
    /// The volumes, muted, silenceDb and autoUpdate are read at each use, so a change counts from
    /// the next call or update. seChannelCount, assetRootPath and clipCacheSize are used in Awake,
    /// so they must be set before it runs.
    /// </summary>
    public float masterVolume;
    public float bgmVolume;
    public float seVolume;
    public bool muted;
    public string assetRootPath = "";
    public float silenceDb = -80f;
    public int clipCacheSize = 32;
    public bool autoUpdate = true;

    Channel[] seChannels = [];
    Channel[] bgmChannels = [];
    /// <summary>
    /// 0 or 1: the channel the next switch will use. The other one, 1 - nextBgmChannelIndex, is the
    /// current channel, even while it still waits for a reserved start.
    /// </summary>
    int nextBgmChannelIndex;
    ClipManager? clipManager;
    /// <summary>
    /// True while the current music channel waits, paused, for the other one to become free.
    /// </summary>
    bool bgmReserved;

    // The manager's own clock (its update time), so estimated ends follow the same time as the fades.
    double _now;

    /// <summary>
    /// Setting this stops nothing by itself: PlaySe, PlayBgm and ReserveBgm refuse new sounds while
    /// it is set.
    /// </summary>
    public bool Muted { get => muted; set => muted = value; }
    public float MasterVolume { get => masterVolume; set => masterVolume = value; }
    public float SeVolume { get => seVolume; set => seVolume = value; }
    public float BgmVolume { get => bgmVolume; set => bgmVolume = value; }

    public bool BgmPlaying => bgmChannels.Any(c => c.Playing);
    public bool BgmLooping => CurrentBgm is { Playing: true, Looping: true };
    public string? BgmName => CurrentBgm?.ClipName;

    /// <summary>The effect channels, for inspection (the debug menu, tests).</summary>
    public IReadOnlyList<Channel> SeChannels => seChannels;

    public IReadOnlyList<Channel> BgmChannels => bgmChannels;

    /// <summary>Clips the cache knows; 0 after disposal.</summary>
    public int ClipCount => clipManager?.Count ?? 0;

    /// <summary>
    /// Null until Awake has built both channels, which lets the Bgm properties be read earlier.
    /// </summary>
    Channel? CurrentBgm => bgmChannels.Length == 2 ? bgmChannels[1 - nextBgmChannelIndex] : null;

    /// <summary>
    /// Decibels add where linear levels multiply: a master of -6 and an effect volume of -4 give
    /// -10.
    /// </summary>
    float SeModifier => masterVolume + seVolume;
    float BgmModifier => masterVolume + bgmVolume;

    protected override void Awake()
    {
        bgmChannels = [NewChannel("BgmChannel0", AudioGroup.Music), NewChannel("BgmChannel1", AudioGroup.Music)];
        // A negative count gives an empty pool, with which PlaySe answers NotPlayed.
        seChannels = new Channel[Math.Max(0, seChannelCount)];
        for (var i = 0; i < seChannels.Length; i++) seChannels[i] = NewChannel("SeChannel" + i, AudioGroup.Effects);
        clipManager = new ClipManager(EngineHost.Current, assetRootPath, clipCacheSize);
    }

    Channel NewChannel(string name, AudioGroup group)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        var source = child.AddComponent<AudioSource>();
        source.Group = group;
        return new Channel(source);
    }

    protected override void Update()
    {
        if (autoUpdate) ManualUpdate(Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// Must be called once per frame by the owner when autoUpdate is off; otherwise fades, delays
    /// and reserved music stand still.
    /// </summary>
    public void ManualUpdate(float deltaTime)
    {
        if (clipManager is null) return;
        _now += deltaTime;
        clipManager.ManualUpdate();
        foreach (var channel in seChannels) channel.ManualUpdate(deltaTime, SeModifier, silenceDb, _now);
        foreach (var channel in bgmChannels) channel.ManualUpdate(deltaTime, BgmModifier, silenceDb, _now);
        // Checked after the channels have moved on, so a music found finished in this update hands
        // over in the same one. After a reservation the next index points at the music still
        // playing, and the other channel holds the paused one.
        if (bgmReserved && !bgmChannels[nextBgmChannelIndex].Busy)
        {
            bgmChannels[1 - nextBgmChannelIndex].UnPause();
            bgmReserved = false;
        }
    }

    /// <summary>Plays an effect; answers its channel, or <see cref="NotPlayed"/>.</summary>
    public int PlaySe(string name, float volume = 0f, bool loop = false, bool stopSame = true, float pitch = 1f, float delay = 0f, bool useNativeAudio = false)
    {
        // The volumes are summed before anything is loaded: with silenceDb at -80, a master of
        // -30, an effect volume of -40 and a volume of -10 reach -80 and are already refused.
        if (clipManager is null || muted || SeModifier + volume <= silenceDb) return NotPlayed;
        var chosen = -1;
        var firstIdle = -1;
        var earliest = -1;
        var earliestEnd = EndOfTime;
        for (var i = 0; i < seChannels.Length; i++)
        {
            var channel = seChannels[i];
            if (channel.Busy)
            {
                // Restarting the same effect on its own channel wins over an idle channel found
                // earlier. The search ends at the first match, so further copies of the effect
                // keep playing.
                if (stopSame && channel.ClipName == name)
                {
                    channel.StopImmediately();
                    chosen = i;
                    break;
                }
                // The comparison is strict and starts from EndOfTime, so a channel with that end
                // is never taken over. If every channel is busy with such a sound, earliest stays
                // -1 and the effect is not played.
                if (channel.EstimatedEndTime < earliestEnd)
                {
                    earliest = i;
                    earliestEnd = channel.EstimatedEndTime;
                }
            }
            else if (firstIdle < 0) firstIdle = i;
        }
        var index = chosen >= 0 ? chosen : firstIdle >= 0 ? firstIdle : earliest;
        if (index < 0) return NotPlayed;
        var clip = clipManager.Load(name, useNativeAudio);
        seChannels[index].RequestPlay(clip, volume, SeModifier, loop, pitch, delay, 0f, false, silenceDb, _now);
        return index;
    }

    public void PlayBgm(string name, float volume = 0f, bool loop = true, float fadeOutDuration = 0.5f, float fadeInDuration = 0f, float overlapDuration = 0f, bool ignoreSame = true)
    {
        if (muted || BgmModifier + volume <= silenceDb) return;
        SwitchBgm(name, volume, loop, fadeOutDuration, fadeInDuration, overlapDuration, ignoreSame);
    }

    /// <summary>Prepares a music that starts, paused until then, when the current one ends.</summary>
    public void ReserveBgm(string name, float volume = 0f, bool loop = true, float fadeInDuration = 0f, bool ignoreSame = true)
    {
        if (muted || BgmModifier + volume <= silenceDb) return;
        SwitchBgm(name, volume, loop, 0f, fadeInDuration, OverlapDurationUntilEnd, ignoreSame);
    }

    /// <summary>
    /// Goes straight to SwitchBgm, past the mute and silence checks, so it also works while muted.
    /// The empty name means that no clip follows.
    /// </summary>
    public void StopBgm(float fadeDuration = 0.5f) => SwitchBgm("", 0f, true, fadeDuration, 0f, 0f, ignoreSame: false);

    void SwitchBgm(string name, float volume, bool loop, float fadeOut, float fadeIn, float overlap, bool ignoreSame)
    {
        if (clipManager is null) return;
        if (ignoreSame && name == BgmName) return;
        // A change that comes while the one before still fades: the channel due next may still be the
        // loud old music, and restarting it would cut the sound to the new music's silent start. The
        // quieter of the two (the music that had only begun to rise) gives way instead.
        if (!float.IsNegativeInfinity(overlap) && bgmChannels[nextBgmChannelIndex] is { Playing: true } due
            && bgmChannels[1 - nextBgmChannelIndex] is { Busy: true } rising && rising.FadedVolume < due.FadedVolume)
            nextBgmChannelIndex = 1 - nextBgmChannelIndex;
        var current = bgmChannels[1 - nextBgmChannelIndex];
        if (float.IsNegativeInfinity(overlap))
        {
            bgmReserved = true;
            overlap = 0f;
            fadeOut = 0f;
        }
        else
        {
            bgmReserved = false;
            if (current.Busy) current.Stop(fadeOut, silenceDb);
            else
            {
                overlap = Math.Min(overlap, 0f);
                fadeOut = 0f;
            }
        }
        if (!string.IsNullOrEmpty(name))
        {
            var clip = clipManager.Load(name, false);
            bgmChannels[nextBgmChannelIndex].RequestPlay(clip, volume, BgmModifier, loop, 1f, fadeOut - overlap, fadeIn, bgmReserved, silenceDb, _now);
        }
        nextBgmChannelIndex = 1 - nextBgmChannelIndex;
    }

    /// <summary>
    /// An index outside the pool is ignored, so the answer of PlaySe can be passed on unchecked,
    /// NotPlayed included.
    /// </summary>
    public void StopSe(int channelIndex, float fadeDuration = 0f)
    {
        if (channelIndex >= 0 && channelIndex < seChannels.Length) seChannels[channelIndex].Stop(fadeDuration, silenceDb);
    }

    public void StopSe(string name, float fadeDuration = 0f)
    {
        foreach (var channel in seChannels)
            if (channel.ClipName == name) channel.Stop(fadeDuration, silenceDb);
    }

    public void StopAllLoopSe()
    {
        foreach (var channel in seChannels)
            if (channel.Looping) channel.StopImmediately();
    }

    public void StopAllSe()
    {
        foreach (var channel in seChannels) channel.StopImmediately();
    }

    /// <summary>
    /// The flag only concerns the music fade; effects are cut at once either way.
    /// </summary>
    public void StopAll(bool immediately = false)
    {
        StopBgm(immediately ? 0f : 0.5f);
        StopAllSe();
    }

    public void SetSePitch(int channelIndex, float pitch)
    {
        if (channelIndex >= 0 && channelIndex < seChannels.Length) seChannels[channelIndex].SetPitch(pitch);
    }

    public void SetSeVolume(int channelIndex, float volume)
    {
        if (channelIndex >= 0 && channelIndex < seChannels.Length) seChannels[channelIndex].SetFadedVolume(volume);
    }

    /// <summary>Loads clips into the cache without taking a reference.</summary>
    public void Preload(IEnumerable<string> names, bool useNativeAudio = false)
    {
        foreach (var name in names) Preload(name, useNativeAudio);
    }

    public void Preload(string name, bool useNativeAudio = false) => clipManager?.Load(name, useNativeAudio);

    public void UnloadUnused() => clipManager?.UnloadUnused();

    public bool IsClipLoading(string name) => clipManager?.IsLoading(name) ?? false;

    public bool IsAnyClipLoading(IEnumerable<string> names) => names.Any(IsClipLoading);

    public float GetClipLength(string name) => clipManager?.GetClipLength(name) ?? 0f;

    protected override void OnDestroy()
    {
        foreach (var channel in bgmChannels.Concat(seChannels)) channel.Dispose();
        clipManager?.Dispose();
        // From here on null makes play requests and updates return early and the clip queries
        // answer false or 0.
        clipManager = null;
    }

    /// <summary>20·log10 of a linear level; silence (0 or less) is the lowest float.</summary>
    public static float ToDecibel(float value) => value > 0f ? 20f * MathF.Log10(value) : float.MinValue;

    /// <summary>
    /// The inverse of ToDecibel: -20 gives 0.1 and -80 gives 0.0001. The lowest float, used for
    /// silence, underflows to 0.
    /// </summary>
    public static float FromDecibel(float decibel) => MathF.Pow(10f, decibel / 20f);
}
