using System.Globalization;

namespace BlobMerge.App;

/// <summary>What the program was asked to do.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string? Screenshot { get; init; }
    public bool ShowHelp { get; init; }
    public bool AutoPlay { get; init; }
    public bool Demo { get; init; }
    public bool Board { get; init; }
}

public static class CommandLine
{
    public const string Usage = """
        usage: BlobMerge [options]
          --headless         run without a window (tests, benchmarks)
          --frames N         stop after N frames
          --seed N           seed every random draw (reproducible runs)
          --data-dir DIR     folder for saves and logs (default: the user's data folder)
          --size WxH         window size in pixels (default 540x960)
          --screenshot PATH  write the window's picture to a PNG after the last frame
          --autoplay         a bot plays: it taps the next level, then the best merge whenever the board is still
          --demo             show the rendering demonstration instead of the game
          --board            start on the next level's board instead of the level-select screen
          --help             show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message naming the bad one.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--help" or "-h": o = o with { ShowHelp = true }; break;
                case "--autoplay": o = o with { AutoPlay = true }; break;
                case "--demo": o = o with { Demo = true }; break;
                case "--board": o = o with { Board = true }; break;
                case "--frames": o = o with { Frames = PositiveInt(a, Value(args, ref i)) }; break;
                case "--seed": o = o with { Seed = AnyInt(a, Value(args, ref i)) }; break;
                case "--data-dir":
                    var dir = Value(args, ref i);
                    if (dir.Trim().Length == 0) throw new FormatException("--data-dir needs a folder");
                    o = o with { DataDir = Path.GetFullPath(dir) };
                    break;
                case "--screenshot":
                    var shot = Value(args, ref i);
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || shot.Trim().Length <= 4)
                        throw new FormatException($"--screenshot needs a .png file, not '{shot}'");
                    o = o with { Screenshot = Path.GetFullPath(shot) };
                    break;
                case "--size":
                    var (w, h) = Size(Value(args, ref i));
                    o = o with { Width = w, Height = h };
                    break;
                default: throw new FormatException($"unknown option '{a}'");
            }
        }
        if (o.Headless && o.Screenshot is not null) throw new FormatException("--screenshot needs a window; leave out --headless");
        return o;
    }

    static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new FormatException($"{args[i]} needs a value");
        return args[++i];
    }

    static int PositiveInt(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new FormatException($"{name} needs a positive whole number, not '{text}'");

    static int AnyInt(string name, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"{name} needs a whole number, not '{text}'");

    static (int, int) Size(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new FormatException($"--size needs WIDTHxHEIGHT between 64 and 16384, not '{text}'");
    }
}
