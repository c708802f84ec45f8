using System.Globalization;
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.App;

/// <summary>
/// --record and --replay. A replay runs headless on a fresh data folder holding the recorded start of
/// the saves, with the recorded seed, size, frame times and input, and prints a hash of the board and the
/// records at the end; a recording prints the same hash, so a replay that matches it repeats the session.
/// </summary>
public sealed class InputSession : IDisposable
{
    readonly EngineHost _host;
    readonly InputRecorder? _recorder;
    readonly InputReplayer? _replayer;
    readonly string? _replayFolder;

    InputSession(EngineHost host, InputRecorder? recorder, InputReplayer? replayer, string? replayFolder)
    {
        _host = host;
        _recorder = recorder;
        _replayer = replayer;
        _replayFolder = replayFolder;
    }

    /// <summary>
    /// For a replay, the options the recording asks for and its data folder made ready; the options as
    /// they are otherwise. Throws <see cref="FormatException"/> for a recording that cannot be read.
    /// </summary>
    public static AppOptions Prepare(AppOptions options, out InputRecording? recording)
    {
        recording = null;
        if (options.Replay is not { } file) return options;
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"the recording '{file}' cannot be read: {e.Message}", e);
        }
        var session = new AppOptions();
        try { recording = InputRecording.Parse(text, (name, value) => session = CommandLine.ApplyRecorded(session, name, value)); }
        catch (FormatException e) { throw new FormatException($"the recording '{file}': {e.Message}", e); }
        var folder = ReplayFolders.Create();
        if (recording.Prefs is { } prefs) File.WriteAllText(Path.Combine(folder, PreferencesStore.FileName), prefs);
        return session with
        {
            Headless = true,
            Seed = recording.Seed,
            Width = recording.Width,
            Height = recording.Height,
            DataDir = folder,
            Frames = recording.Frames,
            Stats = options.Stats,
            Replay = file,
        };
    }

    /// <summary>Starts recording or replaying once the game is installed; null when neither was asked for.</summary>
    public static InputSession? Start(AppOptions options, EngineHost host, InputRecording? recording)
    {
        if (recording is not null) return new InputSession(host, null, new InputReplayer(host, recording, EngineOptions.HeadlessFrameTime), options.DataDir);
        if (options.Record is not { } file) return null;
        // The recording starts from the records as the game reads them, recovered where they had to be.
        _ = Common.gameData;
        try
        {
            return new InputSession(host, new InputRecorder(host, file, SessionOptions(options)), null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Error($"Cannot record to '{file}': {e.Message.TrimEnd('.')}. The game runs without a recording.");
            return null;
        }
    }

    /// <summary>The options a recording keeps besides its input, as the command line names them.</summary>
    public static readonly IReadOnlyList<string> RecordedOptions = ["--scene", "--ads", "--no-ads", "--offline", "--offline-for"];

    static Dictionary<string, string> SessionOptions(AppOptions options)
    {
        var kept = new Dictionary<string, string>(StringComparer.Ordinal);
        if (options.Scene is { } scene) kept["scene"] = scene;
        if (options.Ads is { } ads) kept["ads"] = ads;
        if (options.NoAds) kept["no-ads"] = "";
        if (options.Offline) kept["offline"] = "";
        if (options.OfflineFor is { } seconds) kept["offline-for"] = seconds.ToString("0.######", CultureInfo.InvariantCulture);
        return kept;
    }

    public Func<float> FrameTime(Func<float> frameTime) =>
        _replayer is not null ? _replayer.NextFrameTime : _recorder?.Wrap(frameTime) ?? frameTime;

    /// <summary>Ends the session: the recording's last line, or the replay's hash and figures.</summary>
    public void Finish()
    {
        _recorder?.Finish();
        var prefix = _replayer is not null ? "replay" : "record";
        Console.WriteLine($"{prefix}.frames {_host.Clock.FrameCount.ToString(CultureInfo.InvariantCulture)}");
        Console.WriteLine($"{prefix}.hash {BoardHash.Of(_host)}");
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        if (_replayFolder is null) return;
        try { Directory.Delete(_replayFolder, recursive: true); }
        catch (IOException) { }
    }
}
