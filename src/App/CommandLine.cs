/*
 * Turns the argument list into one immutable AppOptions and prints help from the same table. Parse
 * walks the arguments: Split separates a name from an inline value, Find looks the name up in
 * Options, and Apply runs that entry's delegate, which returns a changed copy of the options.
 * ApplyRecorded sends an option from a recording through the same Find and Apply. The value
 * parsers at the bottom throw a FormatException that says only what is needed; Apply puts the
 * option and the bad value around it. Rules that span several options are checked in Parse after
 * the loop.
 */
using System.Globalization;
using System.Text;
using BlobMerge.Engine;

namespace BlobMerge.App;

/// <summary>The program's options, its parser and its help, all from <see cref="Options"/>.</summary>
public static class CommandLine
{
    /// <summary>Every option, in the order the help lists them. Adding an option is adding an entry here.</summary>
    public static readonly IReadOnlyList<CommandLineOption> Options =
    [
        CommandLineOption.Switch("--headless", "run without a window (tests, benchmarks)", o => o with { Headless = true }),
        new("--frames", "N", "stop after N frames", (o, v) => o with { Frames = PositiveInt(v) }),
        new("--seed", "N", "seed every random draw (reproducible runs)", (o, v) => o with { Seed = AnyInt(v) }),
        new("--data-dir", "DIR", "folder for saves and logs (default: the user's data folder)", (o, v) => o with { DataDir = Folder(v) }),
        new("--size", "WxH", $"window size in pixels (default {EngineOptions.DefaultScreenWidth}x{EngineOptions.DefaultScreenHeight})",
            (o, v) =>
            {
                var (w, h) = Size(v);
                // SizeGiven is set even when the size equals the default, since width and height
                // alone could not show that the player asked for it.
                return o with { Width = w, Height = h, SizeGiven = true };
            }),
        new("--screenshot", "PATH", "write the window's picture to a PNG after the last frame", (o, v) => o with { Screenshot = PngFile(v) }),
        new("--screenshots-from", "N", "with --screenshot, also write PATH-NNNNN.png for every frame from N on",
            (o, v) => o with { ScreenshotsFrom = PositiveInt(v) }),
        CommandLineOption.Switch("--autoplay", "a bot plays: it taps the next level, then the best merge whenever the board is still", o => o with { AutoPlay = true }),
        CommandLineOption.Switch("--colorblind", "turn colour-blind mode on (kept, like the C key)", o => o with { ColorBlind = true }),
        CommandLineOption.Switch("--reduced-motion", "turn reduced motion on (kept, like the N key)", o => o with { ReducedMotion = true }),
        new("--lang", "CODE", $"show the game in this language for the run: {string.Join(", ", Sorvelle.Language.All.Select(l => l.Code))} (default: the language chosen in the pause panel, else the system's)",
            (o, v) => o with { Language = Sorvelle.Language.FromCode(v) ?? throw new FormatException("one of " + string.Join(", ", Sorvelle.Language.All.Select(l => l.Code))) }),
        CommandLineOption.Switch("--debug", "a development run: F12 or the keypad code opens the debug menu", o => o with { Debug = true }),
        CommandLineOption.Switch("--demo", "show the rendering demonstration instead of the game", o => o with { Demo = true }),
        new("--blob-board", "N[:G]", "show a still board of N blob bubbles in G groups (default 5) instead of the game",
            (o, v) => o with { BlobBoard = CountAndGroups(v) }),
        CommandLineOption.Switch("--all-spheres", "give each blob draw its whole group, not only the neighbours that reach it",
            o => o with { AllSpheres = true }),
        CommandLineOption.Switch("--stats", "print frame-time percentiles (median, 95th, 99th, worst) at exit", o => o with { Stats = true }),
        new("--record", "FILE", "write the seed, screen size, saves and every input event to FILE (attach it to a bug report)",
            (o, v) => o with { Record = AnyFile(v) }),
        new("--replay", "FILE", "play a recording back headless and print a hash of the board and the records", (o, v) => o with { Replay = AnyFile(v) }),
        new("--ads", "SETTINGS", "local ad network: fill=RATE,latency=SECONDS,fail=RATE,hang=RATE", (o, v) => o with { Ads = AdSettings(v) }),
        CommandLineOption.Switch("--no-ads", "every advertisement request fails, as with no fill", o => o with { NoAds = true }),
        CommandLineOption.Switch("--offline", "run as if the internet were unreachable", o => o with { Offline = true }),
        new("--offline-for", "SECONDS", "run offline until SECONDS of game time have passed, then the connection returns",
            (o, v) => o with { Offline = true, OfflineFor = Seconds(v) }),
        new("--edit", "FILE", "open the level editor on a level file (a new level when it does not exist)", (o, v) => o with { Edit = AnyFile(v) }),
        new("--play-level", "FILE", "play a level file (a player's level: no stars, no level progress)", (o, v) => o with { PlayLevel = AnyFile(v) }),
        new("--daily", "YYYY-MM-DD", "play that date's daily level", (o, v) => o with { Daily = Date(v) }),
        new("--scene", "NAME", "start in that scene (e.g. Sorvelle/Scenes/MyTownScene)", (o, v) => o with { Scene = v }),
        CommandLineOption.Switch("--version", "print the version and the commit it was built from, and stop", o => o with { ShowVersion = true }),
        CommandLineOption.Switch("--help", "show this text", o => o with { ShowHelp = true }) with { Aliases = ["-h"] },
    ];

    /// <summary>The options a replay still takes; every other one would make it play a different session.</summary>
    static readonly string[] ReplayCompanions = ["--replay", "--headless", "--stats", "--help", "--version"];

    /// <summary>
    /// Applies an option a recording holds (its name without the dashes) through the command line's own
    /// checks; throws <see cref="FormatException"/> as <see cref="Parse"/> does.
    /// </summary>
    public static AppOptions ApplyRecorded(AppOptions o, string name, string value)
    {
        // A recording holds the bare name, so "seed" is looked up as "--seed".
        var option = Find("--" + name);
        // Find also accepts aliases, so the list is checked against the entry's own name. An
        // unknown option and a known one that is not recorded give the same message.
        if (option is null || !InputSession.RecordedOptions.Contains(option.Name)) throw new FormatException($"the option '{name}' is not one a recording keeps");
        // A switch must come with an empty value, the same rule by which Parse refuses
        // "--debug=x".
        if (!option.TakesValue && value.Length > 0) throw new FormatException($"{option.Name} takes no value");
        return Apply(option, o, value);
    }

    /// <summary>
    /// Completes a value parser's message: "--frames 0" ends as "--frames needs a whole number from
    /// 1 to 2147483647, not '0'". A parser's message must therefore read on from "needs".
    /// </summary>
    static AppOptions Apply(CommandLineOption option, AppOptions o, string value)
    {
        // A switch's delegate ignores the value. Only FormatException is reworded; other
        // exceptions pass through unchanged.
        try { return option.Apply(o, value); }
        catch (FormatException e) { throw new FormatException($"{option.Name} needs {e.Message}, not '{value}'", e); }
    }

    /// <summary>The help text, made when asked for: a run that needs no help does not wait for it.</summary>
    public static string Usage => _usage ??= MakeUsage();

    /// <summary>
    /// Null until Usage is first read. The text depends only on Options, which does not change, so
    /// it is kept from then on.
    /// </summary>
    static string? _usage;

    static string MakeUsage()
    {
        // The longest synopsis plus two spaces sets the help column: "--offline-for SECONDS" has
        // 21 characters, so the descriptions start 23 characters after the indent.
        var width = Options.Max(o => o.Synopsis.Length) + 2;
        var text = new StringBuilder("usage: BlobMerge [options]   (a value may also follow '=': --seed=7)\n");
        // The synopsis holds only the main name, so an alias such as "-h" does not appear in the
        // list.
        foreach (var o in Options) text.Append("  ").Append(o.Synopsis.PadRight(width)).Append(o.Help).Append('\n');
        return text.ToString().TrimEnd('\n');
    }

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message naming the bad one.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        // Starts from the record's defaults. Each option replaces o with a copy, so the last of a
        // repeated option wins: "--seed 1 --seed 2" leaves 2.
        var o = new AppOptions();
        // Main names of the options seen, each once and in order of first use, for the replay
        // check below.
        var given = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inlineValue) = Split(args[i]);
            var option = Find(name) ?? throw new FormatException($"unknown option '{args[i]}'");
            // Stores the entry's name, not the typed one, so "-h" counts as "--help" and matches
            // ReplayCompanions.
            if (!given.Contains(option.Name)) given.Add(option.Name);
            string value;
            // A value after '=' is used first; otherwise the next argument is consumed as it
            // stands, even if it begins with dashes. That lets "--seed -5" work, but "--scene
            // --debug" names a scene "--debug".
            if (!option.TakesValue)
            {
                // "--debug=" is refused too: its inline value is empty, not null.
                if (inlineValue is not null) throw new FormatException($"{option.Name} takes no value");
                value = "";
            }
            else if (inlineValue is not null) value = inlineValue;
            else if (i + 1 < args.Count) value = args[++i];
            else throw new FormatException($"{option.Name} needs a value ({option.Value})");
            o = Apply(option, o, value);
        }
        // These checks wait until all arguments are applied, so the order in which the options
        // were typed does not matter.
        if (o.Headless && o.Screenshot is not null) throw new FormatException("--screenshot needs a window; leave out --headless");
        // Lists every option that clashes, not just the first: "--replay a --seed 7 --demo" names
        // "--seed, --demo".
        if (o.Replay is not null && given.Except(ReplayCompanions).ToList() is { Count: > 0 } clashing)
            throw new FormatException($"--replay starts from the saves, seed, size, options and input the recording holds; leave out {string.Join(", ", clashing)}");
        // Boot.Play requests screenshots only when both a path and a frame count are set, so the
        // start frame alone would have no effect.
        if (o.ScreenshotsFrom is not null && (o.Screenshot is null || o.Frames is null))
            throw new FormatException("--screenshots-from needs --screenshot and --frames");
        return o;
    }

    /// <summary>
    /// Cuts at the first '=' only, so "--ads=fill=0.8" gives "--ads" and "fill=0.8". An argument
    /// without two leading dashes stays whole. A null value means there was no '=', while "--ads="
    /// gives an empty one.
    /// </summary>
    static (string Name, string? Value) Split(string arg)
    {
        var eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=', StringComparison.Ordinal) : -1;
        return eq < 0 ? (arg, null) : (arg[..eq], arg[(eq + 1)..]);
    }

    /// <summary>
    /// Matches the exact spelling, including case; abbreviations are not accepted. Null leaves the
    /// wording of the error to the caller.
    /// </summary>
    static CommandLineOption? Find(string name)
    {
        foreach (var o in Options)
            if (o.Name == name || o.Aliases.Contains(name)) return o;
        return null;
    }

    // Value parsers: the message says what the option needs; the parser adds the option and the value.

    static (int, int) CountAndGroups(string text)
    {
        // "200" gives (200, 5) and "200:8" gives (200, 8). "200:", "0" and "200:51" all fall
        // through to the exception at the end.
        var parts = text.Split(':');
        if (parts.Length is 1 or 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 1000)
        {
            // The 5 is also written in the help of --blob-board; change both together.
            if (parts.Length == 1) return (n, 5);
            if (int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var g) && g is > 0 and <= 50) return (n, g);
        }
        throw new FormatException("a count of bubbles up to 1000, with ':' and a count of groups up to 50 if wanted");
    }

    static string AdSettings(string text)
    {
        // Tries the text on settings that are then dropped, so a bad one stops the run while the
        // command line is parsed.
        try { new Olvane.Sdk.LocalSdkSettings().ApplyOverrides(text); }
        catch (FormatException e) { throw new FormatException($"fill=RATE,latency=SECONDS,fail=RATE,hang=RATE ({e.Message})"); }
        // The text itself is kept, because Boot.Play applies it again to the settings that the
        // local SDK uses.
        return text;
    }

    /// <summary>
    /// Accepts digits with a decimal point in the invariant culture: "1.5" passes everywhere, "-1"
    /// and "1e3" do not. Zero is allowed.
    /// </summary>
    static float Seconds(string text) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s is >= 0 and <= 86400
            ? s
            : throw new FormatException("a number of seconds from 0 to 86400");

    /// <summary>
    /// Digits only: "+5", " 5" and "1,000" fail. A number too large for an int makes TryParse
    /// return false and so gets the same message as 0.
    /// </summary>
    static int PositiveInt(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new FormatException($"a whole number from 1 to {int.MaxValue}");

    /// <summary>
    /// Unlike PositiveInt, takes a sign and zero, so "-7" is a valid seed.
    /// </summary>
    static int AnyInt(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"a whole number from {int.MinValue} to {int.MaxValue}");

    /// <summary>
    /// The path becomes absolute here, against the current directory at parse time, so a later
    /// change of directory does not move it. Whether the folder exists is not checked.
    /// </summary>
    static string Folder(string text) =>
        text.Trim().Length > 0 ? Path.GetFullPath(text) : throw new FormatException("a folder");

    /// <summary>
    /// DailyCalendar owns the date format; the message quotes the same Format that its parser goes
    /// with.
    /// </summary>
    static DateOnly Date(string text) =>
        Sorvelle.DailyCalendar.TryParse(text, out var date) ? date : throw new FormatException($"a date as {Sorvelle.DailyCalendar.Format}");

    /// <summary>
    /// Existence is not checked, as --record and --edit may name a file that is yet to be written.
    /// </summary>
    static string AnyFile(string text) =>
        text.Trim().Length > 0 ? Path.GetFullPath(text) : throw new FormatException("a file");

    /// <summary>
    /// The extension may be in any case. The length test refuses a bare ".png", also with spaces
    /// before it.
    /// </summary>
    static string PngFile(string text) =>
        text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && text.Trim().Length > 4
            ? Path.GetFullPath(text)
            : throw new FormatException("a .png file");

    /// <summary>
    /// Lower-casing first lets "1080X1920" pass as (1080, 1920). Both limits are inclusive and hold
    /// for each side, so "63x64" fails, as does a text with more than two parts.
    /// </summary>
    static (int, int) Size(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new FormatException("WIDTHxHEIGHT between 64 and 16384");
    }
}
