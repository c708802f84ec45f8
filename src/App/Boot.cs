using BlobMerge.App.Demo;
using BlobMerge.Engine;
using BlobMerge.Engine.Raylib;
using BlobMerge.Engine.Raylib.Audio;
using Olvane.HyperCasual;
using Olvane.Sdk;
using Sorvelle;

namespace BlobMerge.App;

/// <summary>Creates the host from the options, opens the window (unless headless), registers the scenes and runs the main loop.</summary>
public static class Boot
{
    const int WindowIconSize = 64;

    public static int Run(string[] args)
    {
        // The window takes the longest to open and needs nothing from the options until it shows: it opens
        // hidden on this thread (the window library's) while the start-up work runs on another.
        StartupWork start;
        string? windowProblem = null;
        var early = StartupWork.MayOpenWindow(args);
        if (early)
        {
            windowProblem = RaylibWindow.CheckDisplay();
            var work = StartupWork.Start(args);
            windowProblem ??= RaylibWindow.OpenHidden(EngineOptions.DefaultScreenWidth, EngineOptions.DefaultScreenHeight);
            start = work.Finish();
        }
        else start = StartupWork.Run(args);
        using var folderLock = start.FolderLock;
        if (start is not { Options: { } options, Engine: { Log: { } log } engineOptions })
        {
            // The help, a bad option, a second copy, no content: no window shows.
            RaylibWindow.Discard();
            return start.ExitCode;
        }
        if (options.Headless) RaylibWindow.Discard();
        else
        {
            if (!early) windowProblem = RaylibWindow.OpenHidden(engineOptions.ScreenWidth, engineOptions.ScreenHeight);
            if (windowProblem is not null)
            {
                log.Error(windowProblem);
                log.Dispose();
                return 1;
            }
            RaylibWindow.ShowBeforeHost(engineOptions.ScreenWidth, engineOptions.ScreenHeight, start.Placement, log);
        }
        return Play(options, engineOptions, start.Recording);
    }

    // Apart from the start above, so the types the game needs load after the window shows, not before it opens.
    static int Play(AppOptions options, EngineOptions engineOptions, InputRecording? recording)
    {
        using var host = new EngineHost(engineOptions);
        using var signals = QuitSignals.Install(host);
        var window = options.Headless ? null : RaylibWindow.Open(host);
        if (!options.Headless && window is null) return 1;
        window?.SetIcon(WindowIconSize, AppIcon.Pixels(WindowIconSize));

        RaylibAudio.Install(host);
        if (options.Offline) SimulatedConnection.For(host).GoOffline(options.OfflineFor);
        LocalSdk.Install(host, settings =>
        {
            if (options.Ads is { } ads) settings.ApplyOverrides(ads);
            settings.noAds |= options.NoAds;
        });
        GameSetup.Install(host);
        if (options.ColorBlind) AccessibilitySettings.SetColorBlind(true);
        if (options.ReducedMotion) AccessibilitySettings.SetReducedMotion(true);
        if (options.Language is { } language) LanguageChoice.Apply(host, language);
        DemoSceneBuilder.Register(host);
        if (options.AutoPlay) AutoPlayer.Install();
        if (options.BlobBoard is { } board) BlobBoardSceneBuilder.Register(host, board.Count, board.Groups, options.AllSpheres);
        if (options.Scene is { } scene && !host.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"BlobMerge: --scene: no scene is called '{scene}'");
            return 2;
        }
        if (options.Debug) Olvane.DebugRun.Install(host);
        if (!options.Demo && options.BlobBoard is null) Core.InitBeforeSceneLoad();
        using var session = InputSession.Start(options, host, recording);
        DailyMaking.maker = (date, cancel) => DailyLevelMaker.Make(date, new DailySolverProver(), cancel);
        if (options.Daily is { } daily && DailyMaking.MakeNow(daily) is { } level) DailyChallenge.session = new DailySession(level);
        if (DailyChallenge.session is not null) host.Scenes.LoadScene(MainSceneBuilder.Name);
        else if (!StartPlayerLevel(host, options))
            host.Scenes.LoadScene(options.Scene ?? (options.BlobBoard is not null ? BlobBoardSceneBuilder.Name : options.Demo ? DemoSceneBuilder.Name : GameSetup.StartScene));

        Func<float> headlessFrameTime = static () => EngineOptions.HeadlessFrameTime;
        if (window is null) host.Run(session?.FrameTime(headlessFrameTime) ?? headlessFrameTime, options.Frames);
        else
        {
            if (options.Screenshot is { } shot && options.Frames is { } last) window.RequestScreenshot(shot, last, options.ScreenshotsFrom);
            host.Run(session?.FrameTime(() => RaylibWindow.FrameTime) ?? (() => RaylibWindow.FrameTime), options.Frames, () => !window.ShouldClose);
            // Closed before the last frame: the picture comes from the last drawn frame instead.
            if (options.Screenshot is { } path && !window.ScreenshotTaken && !window.SaveFrame(path)) host.Quit(1);
        }

        if (signals.Received is { } signal) host.Log.Info($"Quit on {signal}");
        session?.Finish();
        Core.OnApplicationQuit();
        window?.StorePlacement();
        host.Prefs.Save();
        host.Log.Info($"Stopped after {host.Clock.FrameCount} frames.");
        if (options.Stats) host.Log.Info($"Frame times: {host.FrameStats.Percentiles().Describe()}");
        return host.ExitCode;
    }

    /// <summary>--edit opens the editor on its file; --play-level plays a file, then goes on to the level-select screen.</summary>
    static bool StartPlayerLevel(EngineHost host, AppOptions options)
    {
        if (options.Edit is { } edit)
        {
            EditorSession.Enter(host, edit);
            return true;
        }
        if (options.PlayLevel is not { } file) return false;
        // Read once more on the host: the file was checked before the run began, but may have changed since.
        if (PlayerLevels.Read(file).level is not { } level)
        {
            host.Log.Error($"--play-level: {file} can no longer be read");
            return false;
        }
        PlayerLevelPlay.Start(level, GameScene.LevelSelectSceneName);
        return true;
    }
}
