using BlobMerge.Engine;

namespace Olvane.Sdk;

/// <summary>
/// The desktop's local ad-mediation, attribution and analytics services, one set per
/// host. Their timers run on real time in the input stage of the frame, so every callback reaches the
/// game on the main thread before the frame's per-frame calls, as the phone SDKs' callbacks do.
/// </summary>
public sealed class LocalSdk : IEngineModule
{
    readonly EngineHost _host;

    LocalSdk(EngineHost host, LocalSdkSettings settings)
    {
        _host = host;
        Settings = settings;
        Mediation = new MediationSdk(this);
        Attribution = new AttributionSdk(this);
        Analytics = new AnalyticsSdk(this);
    }

    public LocalSdkSettings Settings { get; }
    /// <summary>The run's services stream: fill and display draws never move the board's random sequence.</summary>
    public GameRandom Random => _host.Random.Services;
    public MediationSdk Mediation { get; }
    public AttributionSdk Attribution { get; }
    public AnalyticsSdk Analytics { get; }
    internal EngineHost Host => _host;
    internal Logger Log => _host.Log;

    /// <summary>The host's stand-ins, created with the shipped settings on first use.</summary>
    public static LocalSdk For(EngineHost host) => host.GetModule<LocalSdk>() ?? Install(host);

    /// <summary>Creates the host's stand-ins from the shipped settings, adjusted by <paramref name="adjust"/> (the command line).</summary>
    public static LocalSdk Install(EngineHost host, Action<LocalSdkSettings>? adjust = null)
    {
        if (host.GetModule<LocalSdk>() is { } existing)
        {
            adjust?.Invoke(existing.Settings);
            return existing;
        }
        var settings = host.Resources.Load<LocalSdkSettings>(LocalSdkSettings.ResourcePath);
        if (settings is null)
        {
            host.Log.Warning($"No readable local SDK settings at content/{LocalSdkSettings.ResourcePath}.json; using the built-in defaults.");
            settings = new LocalSdkSettings();
        }
        else settings = Copy(settings);
        adjust?.Invoke(settings);
        return host.AddModule(new LocalSdk(host, settings));
    }

    // The resource cache shares one instance; a host's adjustments must not leak into the next host.
    static LocalSdkSettings Copy(LocalSdkSettings s) =>
        JsonRecord.Deserialize<LocalSdkSettings>(JsonRecord.Serialize(s));

    /// <summary>A draw of the services stream: true with probability <paramref name="rate"/>.</summary>
    internal bool Chance(float rate) => rate >= 1f || (rate > 0f && Random.Value < rate);

    // Lines still queued when the loop stops would otherwise be lost.
    void IEngineModule.OnShutdown()
    {
        Analytics.Flush();
        Attribution.Flush();
    }

    void IEngineModule.OnInput()
    {
        var dt = _host.Clock.UnscaledDeltaTime;
        Mediation.Tick(dt);
        Attribution.Tick(dt);
        Analytics.Tick();
    }
}
