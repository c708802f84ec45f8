using BlobMerge.Engine;
using BlobMerge.Engine.Raylib.Audio;
using Sorvelle;

namespace BlobMerge.App;

/// <summary>Creates the host from the options, registers the scenes and runs the main loop.</summary>
public static class Boot
{
    /// <summary>Headless frames have a fixed length so a run is reproducible.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    public static int Run(AppOptions options)
    {
        var engineOptions = new EngineOptions
        {
            Headless = options.Headless,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        };
        if (options.DataDir is not null) engineOptions.DataFolder = options.DataDir;
        if (options.Seed is { } seed) engineOptions.Seed = seed;

        using var host = new EngineHost(engineOptions);
        host.Log.Info($"BlobMerge {host.Device.ApplicationVersion} seed={host.Random.Seed} data={host.Device.DataFolder}");
        if (!options.Headless)
            host.Log.Warning("This build has no window backend yet; running headless.");

        RaylibAudio.Install(host);
        GameSetup.Install(host);
        if (options.AutoPlay) AutoPlayer.Install();
        host.Scenes.LoadScene(GameSetup.StartScene);
        host.Run(() => HeadlessFrameTime, options.Frames);

        host.Prefs.Save();
        host.Log.Info($"Stopped after {host.Clock.FrameCount} frames.");
        return host.ExitCode;
    }
}
