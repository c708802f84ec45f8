/*
 * Copies the built program and its content into a temporary root, records one clean session there,
 * then launches that copy as a child process for each damaged case. The constructor does the
 * copying and recording, and the cases depend on both. Run picks a mutation and a case seed,
 * RecordingCase or FontCase puts the damage on disk, RunGame starts the child and waits, and Judge
 * turns exit code and output into a verdict. Cases run one at a time because they share the
 * recording path and the copied font, which each case cleans up or restores before the next.
 * Dispose removes the root.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using BlobMerge.Engine;

namespace BlobMerge.Bench;

/// <summary>
/// The fuzz cases that need the real executable: damaged input recordings replayed headless, and a
/// damaged font drawn in a real window (under a virtual X server). The game runs from a copy of the
/// bench's folder with its own content folder beside it, so damage never reaches the repository. A case
/// fails when the game dies (an unhandled exception, a native abort or a signal) or does not stop within
/// its time limit; refusing a bad recording with exit code 2 is a pass.
/// </summary>
public sealed class ProcessFuzzer : IDisposable
{
    /// <summary>
    /// Fonts counts the cases that really ran, so it is 0 when no window can be opened.
    /// </summary>
    public sealed record Totals(int Recordings, int Fonts, int Crashes, int Hangs, IReadOnlyList<string> Failures);

    const string FontFile = "Fonts/Nunito-ExtraBold.ttf";

    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo(string path, uint mode);

    /// <summary>
    /// Picks only mutations and case seeds. Each case gets its own Random from its seed, so the
    /// number of draws inside one case does not shift later ones.
    /// </summary>
    readonly Random _random;
    readonly string _root = Path.Combine(Path.GetTempPath(), "blobmerge-fuzz-process", Guid.NewGuid().ToString("N"));
    readonly string _app;
    readonly string _temp;
    readonly string[] _recording;

    public ProcessFuzzer(int seed)
    {
        _random = new Random(seed);
        _app = Path.Combine(_root, "app");
        // The copy and the temporary folder must both exist before MakeRecording, which already
        // launches the game from _app with TMPDIR set to _temp.
        CopyFolder(AppContext.BaseDirectory, _app);
        CopyFolder(ResourceStore.LocateContentRoot(), Path.Combine(_app, "content"));
        // Replays make their folders in the temporary folder: this one goes with the fuzzer.
        _temp = Path.Combine(_root, "tmp");
        Directory.CreateDirectory(_temp);
        _recording = MakeRecording();
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>A real recording of the bot's play, with a line of each other kind the format has.</summary>
    string[] MakeRecording()
    {
        var file = Path.Combine(_root, "base.rec");
        var run = RunGame(window: false, TimeSpan.FromMinutes(2),
            "--headless", "--autoplay", "--frames", "600", "--seed", "5", "--record", file, "--data-dir", Path.Combine(_root, "base-data"));
        // A timed-out run comes back with exit code -1, so it stops the fuzzer here as well;
        // without a good base recording the cases would have nothing valid to damage.
        if (run.ExitCode != 0 || !File.Exists(file)) throw new InvalidOperationException($"recording the base session failed ({run.ExitCode}): {run.Output}");
        var lines = File.ReadAllText(file).TrimEnd('\n').Split('\n').ToList();
        // The extra lines go just before the last "end " line, or at the bottom when there is none
        // (FindLastIndex gives -1).
        var end = lines.FindLastIndex(l => l.StartsWith("end ", StringComparison.Ordinal));
        lines.InsertRange(end < 0 ? lines.Count : end,
        [
            InputRecording.FrameTimeLine(100, 1f / 30f),
            InputRecording.ResizeLine(150, 600, 900),
            InputRecording.KeyLine(200, BlobMerge.Engine.UI.GameKey.Escape),
            "in 250 down 0 270 480",
            "in 252 up 0 270 480",
        ]);
        lines.Insert(4, "option ads \"fill=0.5,latency=0.2\"");
        return [.. lines];
    }

    /// <summary>
    /// Run casts a random index from 0 to 12 to this type, so the values must stay contiguous from
    /// zero; reordering them changes which mutation a given seed draws.
    /// </summary>
    enum RecordingMutation
    {
        Truncate, FlipByte, InvalidUtf8, Empty, FolderInPlace, DropLine, DuplicateLine, RepeatLine,
        HugeNumber, NegativeNumber, NotANumber, UnknownWord, BadOption,
    }

    /// <summary>
    /// Taken in this order by case number modulo 6: with 8 font cases, the last two are Truncate
    /// and FlipBytes again.
    /// </summary>
    enum FontMutation { Truncate, FlipBytes, Empty, ZeroTables, FolderInPlace, FifoInPlace }

    /// <summary>Runs the recording cases, then the font cases (skipped, with a line, where no X server can start).</summary>
    public Totals Run(int recordings, int fonts, TimeSpan caseLimit, Action<string>? progress = null)
    {
        var failures = new List<string>();
        int crashes = 0, hangs = 0;
        // FuzzCommand groups these texts by what precedes the first ':' and by what precedes "
        // (seed", as in "crash: recording FlipByte (seed 7): exit 134". Both marks must stay, or
        // its slicing throws.
        void Count(string what, (bool Crashed, bool Hung, string Detail) outcome)
        {
            if (outcome.Crashed) crashes++;
            if (outcome.Hung) hangs++;
            if (outcome.Crashed || outcome.Hung) failures.Add($"{(outcome.Hung ? "hang" : "crash")}: {what}: {outcome.Detail}");
        }
        for (var i = 0; i < recordings; i++)
        {
            var mutation = (RecordingMutation)_random.Next(Enum.GetValues<RecordingMutation>().Length);
            var caseSeed = _random.Next();
            Count($"recording {mutation} (seed {caseSeed})", RecordingCase(mutation, new Random(caseSeed), caseLimit));
            if ((i + 1) % 100 == 0) progress?.Invoke($"{i + 1} recordings");
        }
        var window = fonts > 0 && CanOpenWindow();
        if (fonts > 0 && !window) progress?.Invoke("no X server (xvfb-run or DISPLAY): the font cases are skipped");
        var fontCases = 0;
        for (var i = 0; window && i < fonts; i++, fontCases++)
        {
            // Each kind once before any repeats: a few cases must still cover them.
            var mutation = (FontMutation)(i % Enum.GetValues<FontMutation>().Length);
            var caseSeed = _random.Next();
            Count($"font {mutation} (seed {caseSeed})", FontCase(mutation, new Random(caseSeed), caseLimit));
        }
        return new Totals(recordings, fontCases, crashes, hangs, failures);
    }

    (bool, bool, string) RecordingCase(RecordingMutation mutation, Random random, TimeSpan limit)
    {
        var file = Path.Combine(_root, "case.rec");
        // Anything left at this path would get in the way: a file blocks creating the folder, and
        // a folder blocks writing the file.
        DeleteEntry(file);
        var text = string.Join('\n', _recording) + "\n";
        switch (mutation)
        {
            case RecordingMutation.FolderInPlace:
                Directory.CreateDirectory(Path.Combine(file, "inner"));
                break;
            default:
                File.WriteAllBytes(file, MutateRecording(text, mutation, random));
                break;
        }
        try
        {
            return Judge(RunGame(window: false, limit, "--replay", file));
        }
        finally { DeleteEntry(file); }
    }

    byte[] MutateRecording(string text, RecordingMutation mutation, Random random)
    {
        // Byte damage returns early from this array; line damage edits the list below and is
        // encoded again at the end.
        var bytes = Encoding.UTF8.GetBytes(text);
        var lines = text.TrimEnd('\n').Split('\n').ToList();
        // The header stays (else every case is the same refusal), unless the damage is to the bytes.
        var at = 1 + random.Next(lines.Count - 1);
        switch (mutation)
        {
            // Keeps 0 to Length - 1 bytes, so at least the last byte is lost and an empty file is
            // possible.
            case RecordingMutation.Truncate: return bytes[..random.Next(bytes.Length)];
            case RecordingMutation.Empty: return [];
            case RecordingMutation.FlipByte:
                bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case RecordingMutation.InvalidUtf8:
                var cut = random.Next(bytes.Length);
                // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue it, so the text is
                // invalid wherever the cut falls.
                return [.. bytes[..cut], 0xC3, 0x28, .. bytes[cut..]];
            case RecordingMutation.DropLine: lines.RemoveAt(at); break;
            case RecordingMutation.DuplicateLine: lines.Insert(at, lines[at]); break;
            case RecordingMutation.RepeatLine: lines.InsertRange(at, Enumerable.Repeat(lines[at], 5000)); break;
            case RecordingMutation.HugeNumber:
                // Straddles the numeric limits: the largest int and one above it, values beyond
                // float but within double, and an integer too big for 64 bits.
                lines[at] = ReplaceNumber(lines[at], random, ["2147483647", "2147483648", "1e39", "-1e39", "1e308", "99999999999999999999"]);
                break;
            case RecordingMutation.NegativeNumber: lines[at] = ReplaceNumber(lines[at], random, ["-1", "-2147483648", "-0.5"]); break;
            case RecordingMutation.NotANumber: lines[at] = ReplaceNumber(lines[at], random, ["NaN", "-Infinity", "abc", ""]); break;
            case RecordingMutation.UnknownWord:
                var space = lines[at].IndexOf(' ');
                // Swaps only the first word: "in 250 down 0 270 480" becomes "zap 250 down 0 270
                // 480".
                lines[at] = "zap" + (space < 0 ? "" : lines[at][space..]);
                break;
            case RecordingMutation.BadOption:
                lines.Insert(at, random.Next(6) switch
                {
                    0 => "option ads \"fill=abc\"",
                    1 => "option ads \"latency=1e39\"",
                    2 => "option ads \"fill=2,hang=-1\"",
                    3 => "option scene \"NoSuchScene\"",
                    4 => "option scene",
                    _ => "option ads \"" + new string('x', 100_000) + "\"",
                });
                break;
        }
        return Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n");
    }

    /// <summary>
    /// Replaces one randomly chosen number and leaves the leading word alone. In "in 250 down 0 270
    /// 480" the candidates are words 1, 3, 4 and 5; choosing word 3 with "NaN" gives "in 250 down
    /// NaN 270 480". A line without numbers gets the value appended instead.
    /// </summary>
    static string ReplaceNumber(string line, Random random, string[] values)
    {
        var words = line.Split(' ');
        var numeric = Enumerable.Range(1, Math.Max(0, words.Length - 1))
            .Where(i => double.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out _)).ToList();
        if (numeric.Count == 0) return line + " " + values[random.Next(values.Length)];
        words[numeric[random.Next(numeric.Count)]] = values[random.Next(values.Length)];
        return string.Join(' ', words);
    }

    (bool, bool, string) FontCase(FontMutation mutation, Random random, TimeSpan limit)
    {
        var font = Path.Combine(_app, "content", FontFile);
        var original = File.ReadAllBytes(font);
        try
        {
            // The path must be free first, since neither a folder nor a FIFO can be created over
            // an existing file.
            File.Delete(font);
            switch (mutation)
            {
                case FontMutation.FolderInPlace: Directory.CreateDirectory(Path.Combine(font, "inner")); break;
                case FontMutation.FifoInPlace:
                    // 0x1B6 is octal 666, read and write for all before the umask. Opening a FIFO
                    // for reading normally blocks until a writer appears, so a game that waits on
                    // it runs into the time limit. If mkfifo fails, the case uses an empty file.
                    if (MakeFifo(font, 0x1B6) != 0) File.WriteAllBytes(font, []);
                    break;
                default: File.WriteAllBytes(font, MutateFont(original, mutation, random)); break;
            }
            return Judge(RunGame(window: true, limit, "--frames", "90", "--data-dir", Path.Combine(_root, "font-data", Guid.NewGuid().ToString("N"))));
        }
        finally
        {
            // Removal comes before the rewrite because the path may now be a folder, or a FIFO on
            // which the write would block.
            DeleteEntry(font);
            File.WriteAllBytes(font, original);
        }
    }

    static byte[] MutateFont(byte[] font, FontMutation mutation, Random random)
    {
        // Damage goes to a clone because FontCase writes the original array back afterwards.
        var copy = (byte[])font.Clone();
        switch (mutation)
        {
            // Keeps the 12-byte header and less than half the file: 100,000 bytes shrink to
            // between 12 and 49,999. The 13 keeps the range valid for tiny files.
            case FontMutation.Truncate: return copy[..random.Next(12, Math.Max(13, copy.Length / 2))];
            case FontMutation.Empty: return [];
            case FontMutation.FlipBytes:
                for (var i = 0; i < 64; i++) copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
                return copy;
            // Only ZeroTables gets here. It clears up to 320 bytes, room for 20 entries of 16
            // bytes, or fewer if the file ends sooner.
            default:
                // The table directory (offsets and lengths) after the 12-byte header: every table points nowhere.
                Array.Clear(copy, 12, Math.Min(copy.Length - 12, 16 * 20));
                return copy;
        }
    }

    static (bool Crashed, bool Hung, string Detail) Judge((int ExitCode, bool Hung, string Output) run)
    {
        // Tested first because a hang carries exit code -1, which the next check would count as a
        // crash.
        if (run.Hung) return (false, true, "did not stop within its time limit");
        // Codes 0, 1 and 2 pass only if the output shows no exception, so an exception the game
        // logs and survives still counts as a crash.
        var died = run.ExitCode is not (0 or 1 or 2) || run.Output.Contains("Unhandled exception", StringComparison.Ordinal)
                   || run.Output.Contains("[exception]", StringComparison.Ordinal);
        var tail = run.Output.Length > 600 ? run.Output[^600..] : run.Output;
        return (died, false, $"exit {run.ExitCode}: {tail.Trim()}");
    }

    static bool CanOpenWindow() => XvfbRun is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    static string? XvfbRun => new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    (int ExitCode, bool Hung, string Output) RunGame(bool window, TimeSpan limit, params string[] args)
    {
        // Reuses the dotnet host running this process; when the bench was started another way,
        // "dotnet" is looked up on the PATH.
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var psi = new ProcessStartInfo(window && XvfbRun is { } xvfb ? xvfb : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (window && XvfbRun is not null)
        {
            // xvfb-run takes its own options first, then the command: -a picks a free display
            // number and -s passes the screen setting on as a single argument. The game's
            // arguments must follow.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(Path.Combine(_app, "BlobMerge.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["TMPDIR"] = _temp;
        var run = ChildProcess.Run(psi, limit);
        return run.TimedOut ? (-1, true, "") : (run.ExitCode, false, run.Output + run.Error);
    }

    /// <summary>
    /// Does nothing when the path is missing, so callers need not know whether, or as what, the
    /// entry exists.
    /// </summary>
    static void DeleteEntry(string path)
    {
        if (SafeFile.ProbeEntry(path) == FileKind.Directory) Directory.Delete(path, recursive: true);
        else if (SafeFile.ProbeEntry(path) != FileKind.Missing) File.Delete(path);
    }

    public void Dispose()
    {
        // An IO error leaves the folder behind instead of failing a run whose results are already
        // in.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
