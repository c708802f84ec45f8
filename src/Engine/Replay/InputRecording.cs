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
    /// <summary>Frames played, from the recording's last line.</summary>
    public int Frames { get; set; }

    /// <summary>The longest session a recording may hold: some two days of play at 60 frames a second.</summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>The screen sizes a recording may start at, those the command line takes.</summary>
    public const int MinSize = 64, MaxSize = 16384;

    // The window reports the pointer over the bars beside the frame too (left of it: negative), and while
    // a button is held, beyond the window; nothing the window can produce lies this far out.
    const float MaxCoordinate = 2 * MaxSize;
    const float MaxScroll = 1000;
    // A frame after a suspended machine wakes is long; a frame longer than a day is not one.
    const float MaxFrameTime = 86400;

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

    /// <summary>
    /// Reads a recording; throws <see cref="FormatException"/> naming the line that is wrong. Refuses what
    /// the game would never have written: sizes the command line refuses, numbers that are not finite or
    /// lie out of reach, frames before 0 or after the end, and a recording cut off before its "end" line.
    /// <paramref name="checkOption"/> checks each option (name, value) and throws for a bad one.
    /// </summary>
    public static InputRecording Parse(string text, Action<string, string>? checkOption = null)
    {
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0].TrimEnd('\r') != Header) throw new FormatException($"not a recording (the first line is not \"{Header}\")");
        var r = new InputRecording();
        var reader = new LineReader(r, checkOption);
        for (var n = 1; n < lines.Length; n++)
        {
            var line = lines[n].TrimEnd('\r');
            if (line.Length == 0) continue;
            try { reader.Read(line, n + 1); }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or JsonException or ArgumentException)
            {
                throw new FormatException($"line {n + 1} \"{(line.Length > 60 ? line[..60] + "…" : line)}\" cannot be read: {e.Message}", e);
            }
        }
        reader.Finish();
        return r;
    }

    sealed class LineReader(InputRecording r, Action<string, string>? checkOption)
    {
        int? _seedLine, _sizeLine, _endLine;
        int _lastFrame = -1, _lastFrameLine;

        public void Read(string line, int number)
        {
            var space = line.IndexOf(' ');
            var word = space < 0 ? line : line[..space];
            if (_endLine is not null) throw new FormatException($"\"{word}\" comes after the end line");
            if (word == "prefs")
            {
                r.Prefs = JsonSerializer.Deserialize<string>(line[(space + 1)..]);
                return;
            }
            if (word == "option")
            {
                var rest = line[(space + 1)..];
                var nameEnd = rest.IndexOf(' ');
                if (nameEnd <= 0) throw new FormatException("an option needs a name and a quoted value");
                var name = rest[..nameEnd];
                var value = JsonSerializer.Deserialize<string>(rest[(nameEnd + 1)..]) ?? "";
                checkOption?.Invoke(name, value);
                r.Options[name] = value;
                return;
            }
            var p = line.Split(' ');
            int I(int i) => int.Parse(p[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            float R(int i, float limit, bool signed = true)
            {
                var v = double.Parse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture);
                if (!double.IsFinite(v) || v > limit || v < (signed ? -limit : 0))
                    throw new FormatException($"'{p[i]}' is not a number from {(signed ? -limit : 0).ToString(CultureInfo.InvariantCulture)} to {limit.ToString(CultureInfo.InvariantCulture)}");
                return (float)v;
            }
            int Frame()
            {
                var frame = I(1);
                if (frame is < 0 or > MaxFrames) throw new FormatException($"the frame must be 0 to {MaxFrames}");
                if (frame >= _lastFrame) (_lastFrame, _lastFrameLine) = (frame, number);
                return frame;
            }
            void Words(int count)
            {
                if (p.Length != count) throw new FormatException($"\"{word}\" takes {count - 1} values");
            }
            switch (word)
            {
                case "seed":
                    Words(2);
                    r.Seed = I(1);
                    _seedLine = number;
                    break;
                case "size":
                    Words(3);
                    (r.Width, r.Height) = (I(1), I(2));
                    if (r.Width is < MinSize or > MaxSize || r.Height is < MinSize or > MaxSize)
                        throw new FormatException($"the size must be between {MinSize} and {MaxSize} on each side, as --size takes it");
                    _sizeLine = number;
                    break;
                case "dt":
                    Words(3);
                    r.FrameTimes.Add((Frame(), R(2, MaxFrameTime, signed: false)));
                    break;
                case "resize":
                    Words(4);
                    var (frame, width, height) = (Frame(), I(2), I(3));
                    if (width is < 1 or > MaxSize || height is < 1 or > MaxSize) throw new FormatException($"a screen is 1 to {MaxSize} pixels on each side");
                    r.Resizes.Add((frame, width, height));
                    break;
                // "back" is Escape as recordings before the other keys wrote it.
                case "back":
                    Words(2);
                    r.Keys.Add((Frame(), GameKey.Escape));
                    break;
                case "key":
                    Words(3);
                    r.Keys.Add((Frame(), Key(p[2])));
                    break;
                case "keyup":
                    Words(3);
                    r.KeyReleases.Add((Frame(), Key(p[2])));
                    break;
                case "pad":
                    Words(4);
                    var padFrame = Frame();
                    var padAction = p[2] switch { "down" => PadAction.Down, "up" => PadAction.Up, _ => throw new FormatException($"unknown gamepad action \"{p[2]}\"") };
                    if (!IsName(p[3]) || !Enum.TryParse<PadButton>(p[3], out var button) || !Enum.IsDefined(button)) throw new FormatException($"unknown gamepad button \"{p[3]}\"");
                    r.Pads.Add((padFrame, new PadInput(padAction, (int)button)));
                    break;
                case "axis":
                    Words(4);
                    var axisFrame = Frame();
                    if (!IsName(p[2]) || !Enum.TryParse<PadAxis>(p[2], out var axis) || !Enum.IsDefined(axis)) throw new FormatException($"unknown gamepad axis \"{p[2]}\"");
                    r.Pads.Add((axisFrame, PadInput.Move(axis, R(3, 1))));
                    break;
                case "end":
                    Words(2);
                    r.Frames = I(1);
                    if (r.Frames is < 0 or > MaxFrames) throw new FormatException($"a recording holds 0 to {MaxFrames} frames");
                    if (r.Frames < _lastFrame) throw new FormatException($"line {_lastFrameLine} has an entry at frame {_lastFrame}, after the end");
                    _endLine = number;
                    break;
                case "in":
                    if (p.Length is not (6 or 8)) throw new FormatException("\"in\" takes a frame, an action, a pointer, x and y, and a scroll x and y if it scrolls");
                    var at = Frame();
                    var action = IsName(p[2]) && Enum.TryParse<PointerAction>(p[2], ignoreCase: true, out var a) && Enum.IsDefined(a)
                        ? a
                        : throw new FormatException($"unknown pointer action \"{p[2]}\"");
                    var pointer = I(3);
                    if (pointer < 0) throw new FormatException("a pointer's number is 0 or more");
                    var scroll = p.Length == 8 ? new Vector2(R(6, MaxScroll), R(7, MaxScroll)) : Vector2.Zero;
                    r.Inputs.Add((at, new PointerInput(action, pointer, new Vector2(R(4, MaxCoordinate), R(5, MaxCoordinate)), scroll)));
                    break;
                default: throw new FormatException($"unknown entry \"{word}\"");
            }
        }

        static GameKey Key(string word) =>
            IsName(word) && Enum.TryParse<GameKey>(word, out var key) && Enum.IsDefined(key) ? key : throw new FormatException($"unknown key \"{word}\"");

        // Enum parsing also takes numbers and lists ("7", "Down,Move"), which no recorder writes.
        static bool IsName(string word) => char.IsAsciiLetter(word[0]) && word.All(char.IsAsciiLetterOrDigit);

        public void Finish()
        {
            if (_seedLine is null || _sizeLine is null) throw new FormatException($"the recording has no {(_seedLine is null ? "seed" : "size")} line");
            if (_endLine is null) throw new FormatException("the recording is cut off: it has no \"end\" line (a session that did not quit, or a damaged copy)");
        }
    }
}
