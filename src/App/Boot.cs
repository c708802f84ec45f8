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

    public static int Run(AppOptions options)
    {
        if ((OutputProblem("--record", options.Record) ?? OutputProblem("--screenshot", options.Screenshot)) is { } outputProblem)
        {
            Console.Error.WriteLine($"BlobMerge: {outputProblem}");
            return 2;
        }
        if (options.PlayLevel is { } playLevel && PlayerLevels.Read(playLevel).problem is { } levelProblem)
        {
            Console.Error.WriteLine($"BlobMerge: --play-level: {levelProblem}");
            return 2;
        }
        InputRecording? recording;
        try { options = InputSession.Prepare(options, out recording); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"BlobMerge: {e.Message}");
            return 2;
        }
        var engineOptions = new EngineOptions
        {
            Headless = options.Headless,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            RestoreWindowPlacement = !options.SizeGiven,
            Seed = options.Seed ?? Environment.TickCount,
            WallClock = TimeProvider.System,
        };
        if (options.DataDir is not null) engineOptions.DataFolder = options.DataDir;
        else if (EngineOptions.DefaultDataFolder(out var noFolder) is { } folder) engineOptions.DataFolder = folder;
        else
        {
            Console.Error.WriteLine($"BlobMerge: {noFolder}");
            return 2;
        }
        // The window takes the longest to open and needs only its size: it opens hidden on this thread (the
        // window library's) while the rest of the start-up runs on another, and shows when both are done.
        StartupWork start;
        string? windowProblem = null;
        if (options.Headless) start = StartupWork.Run(engineOptions);
        else
        {
            var work = StartupWork.Start(engineOptions);
            windowProblem = RaylibWindow.OpenHidden(engineOptions.ScreenWidth, engineOptions.ScreenHeight);
            start = work.Finish();
        }
        using var folderLock = start.FolderLock;
        if (start.Log is not { } log)
        {
            // A second copy, or no content: the window goes unseen.
            RaylibWindow.Discard();
            return start.ExitCode;
        }
        if (windowProblem is not null)
        {
            log.Error(windowProblem);
            log.Dispose();
            return 1;
        }
        if (!options.Headless) RaylibWindow.ShowBeforeHost(start.Placement, log);
        engineOptions.Log = log;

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

    static string? OutputProblem(string option, string? path) =>
        path is not null && OutputPath.Problem(path) is { } problem ? $"{option}: {problem}" : null;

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
