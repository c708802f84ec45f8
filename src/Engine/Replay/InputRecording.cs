using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using BlobMerge.Engine.UI;

namespace BlobMerge.Engine;

/// <summary>
/// A played session as text: the seed, the screen size, the stored preferences at the start, then each
/// frame time, resize, input event and back request with the frame it belongs to. One line per entry,
/// numbers in the invariant form that reads back bit for bit, so a session replays exactly.
/// </summary>
public sealed class InputRecording
{
    public const string Header = "blobmerge-recording 1";

    public int Seed { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    /// <summary>The preferences store at the start, as prefs.json text.</summary>
    public string? Prefs { get; set; }
    /// <summary>Command-line options that shape the session besides its input (the start scene, the service stand-ins), by name.</summary>
    public Dictionary<string, string> Options { get; } = new(StringComparer.Ordinal);
    public List<(int Frame, float DeltaTime)> FrameTimes { get; } = new();
    public List<(int Frame, int Width, int Height)> Resizes { get; } = new();
    public List<(int Frame, PointerInput Input)> Inputs { get; } = new();
    public List<(int Frame, GameKey Key)> Keys { get; } = new();
    public List<(int Frame, GameKey Key)> KeyReleases { get; } = new();
    public List<(int Frame, PadInput Input)> Pads { get; } = new();
    /// <summary>Frames played; none when the recording was cut short (a crash), so it ends after its last entry.</summary>
    public int? Frames { get; set; }

    public int LastFrame => Frames ?? new[] { 0 }
        .Concat(Inputs.Select(i => i.Frame)).Concat(Keys.Select(k => k.Frame)).Concat(KeyReleases.Select(k => k.Frame)).Concat(Pads.Select(p => p.Frame)).Concat(FrameTimes.Select(t => t.Frame)).Concat(Resizes.Select(r => r.Frame)).Max();

    static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    public static string StartLines(int seed, int width, int height, string prefs, IReadOnlyDictionary<string, string> options)
    {
        var text = new StringBuilder($"{Header}\nseed {seed.ToString(CultureInfo.InvariantCulture)}\nsize {width} {height}\nprefs {JsonSerializer.Serialize(prefs)}\n");
        foreach (var (name, value) in options) text.Append($"option {name} {JsonSerializer.Serialize(value)}\n");
        return text.ToString();
    }

    public static string FrameTimeLine(int frame, float dt) => $"dt {frame} {F(dt)}";
    public static string ResizeLine(int frame, int width, int height) => $"resize {frame} {width} {height}";
    public static string KeyLine(int frame, GameKey key) => $"key {frame} {key}";
    public static string KeyReleaseLine(int frame, GameKey key) => $"keyup {frame} {key}";
    public static string EndLine(int frames) => $"end {frames}";

    public static string PadLine(int frame, PadInput e) => e.Action == PadAction.Axis
        ? $"axis {frame} {e.Axis} {F(e.Value)}"
        : $"pad {frame} {e.Action.ToString().ToLowerInvariant()} {e.Button}";

    public static string InputLine(int frame, PointerInput e)
    {
        var line = new StringBuilder($"in {frame} {e.Action.ToString().ToLowerInvariant()} {e.PointerId} {F(e.Position.X)} {F(e.Position.Y)}");
        if (e.ScrollDelta != Vector2.Zero) line.Append(' ').Append(F(e.ScrollDelta.X)).Append(' ').Append(F(e.ScrollDelta.Y));
        return line.ToString();
    }

    /// <summary>Reads a recording; throws <see cref="FormatException"/> naming the line that is wrong.</summary>
    public static InputRecording Parse(string text)
    {
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0].TrimEnd('\r') != Header) throw new FormatException($"not a recording (the first line is not \"{Header}\")");
        var r = new InputRecording();
        for (var n = 1; n < lines.Length; n++)
        {
            var line = lines[n].TrimEnd('\r');
            if (line.Length == 0) continue;
            try { ReadLine(r, line); }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or JsonException or ArgumentException)
            {
                throw new FormatException($"line {n + 1} \"{(line.Length > 60 ? line[..60] + "…" : line)}\" cannot be read: {e.Message}", e);
            }
        }
        return r;
    }

    static void ReadLine(InputRecording r, string line)
    {
        var space = line.IndexOf(' ');
        var word = space < 0 ? line : line[..space];
        if (word == "prefs")
        {
            r.Prefs = JsonSerializer.Deserialize<string>(line[(space + 1)..]);
            return;
        }
        if (word == "option")
        {
            var rest = line[(space + 1)..];
            var nameEnd = rest.IndexOf(' ');
            r.Options[rest[..nameEnd]] = JsonSerializer.Deserialize<string>(rest[(nameEnd + 1)..]) ?? "";
            return;
        }
        var p = line.Split(' ');
        int I(int i) => int.Parse(p[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        float R(int i) => float.Parse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture);
        switch (word)
        {
            case "seed": r.Seed = I(1); break;
            case "size": (r.Width, r.Height) = (I(1), I(2)); break;
            case "dt": r.FrameTimes.Add((I(1), R(2))); break;
            case "resize": r.Resizes.Add((I(1), I(2), I(3))); break;
            // "back" is Escape as recordings before the other keys wrote it.
            case "back": r.Keys.Add((I(1), GameKey.Escape)); break;
            case "key": r.Keys.Add((I(1), Enum.TryParse<GameKey>(p[2], out var key) ? key : throw new FormatException($"unknown key \"{p[2]}\""))); break;
            case "keyup": r.KeyReleases.Add((I(1), Enum.TryParse<GameKey>(p[2], out var up) ? up : throw new FormatException($"unknown key \"{p[2]}\""))); break;
            case "pad":
                var padAction = p[2] switch { "down" => PadAction.Down, "up" => PadAction.Up, _ => throw new FormatException($"unknown gamepad action \"{p[2]}\"") };
                if (!Enum.TryParse<PadButton>(p[3], out var button) || !Enum.IsDefined(button)) throw new FormatException($"unknown gamepad button \"{p[3]}\"");
                r.Pads.Add((I(1), new PadInput(padAction, (int)button)));
                break;
            case "axis":
                if (!Enum.TryParse<PadAxis>(p[2], out var axis) || !Enum.IsDefined(axis)) throw new FormatException($"unknown gamepad axis \"{p[2]}\"");
                var value = R(3);
                if (!(value is >= -1f and <= 1f)) throw new FormatException($"axis value {p[3]} is outside -1…1");
                r.Pads.Add((I(1), PadInput.Move(axis, value)));
                break;
            case "end": r.Frames = I(1); break;
            case "in":
                var action = Enum.Parse<PointerAction>(p[2], ignoreCase: true);
                var scroll = p.Length >= 8 ? new Vector2(R(6), R(7)) : Vector2.Zero;
                r.Inputs.Add((I(1), new PointerInput(action, I(3), new Vector2(R(4), R(5)), scroll)));
                break;
            default: throw new FormatException($"unknown entry \"{word}\"");
        }
    }
}
