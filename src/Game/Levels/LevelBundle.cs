using System.Text;
using System.Text.Json;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// The levels of one play order and the board's sounds, stored at the resource path equal to the bundle's
/// name (content/&lt;name&gt;.json; the format is in content/README.md).
/// </summary>
public sealed class LevelBundle : IMemoSerializable
{
    readonly GameSoundAssignment _gameSoundAssignment;
    readonly List<LevelModel> _levels = new();
    byte[] _textBytesForEditorMemo = [];

    public LevelBundle(GameSoundAssignment gameSoundAssignment, IEnumerable<LevelModel> levels)
    {
        _gameSoundAssignment = gameSoundAssignment;
        _levels.AddRange(levels);
    }

    public GameSoundAssignment gameSoundAssignment => _gameSoundAssignment;
    public IReadOnlyList<LevelModel> levels => _levels;
    public IMemoSerializable.MessageType messageType { get; set; }

    public byte[] TextBytesForEditorMemo
    {
        get => _textBytesForEditorMemo;
        set => _textBytesForEditorMemo = value ?? [];
    }

    /// <summary>
    /// The level at a play index; the bundle repeats past its end. The modulo is taken non-negative, so a
    /// damaged negative saved index still selects a level; an empty bundle answers false.
    /// </summary>
    public bool TryGetLevel(int index, out LevelModel level)
    {
        if (_levels.Count == 0)
        {
            level = null!;
            return false;
        }
        level = _levels[(int)(((long)index % _levels.Count + _levels.Count) % _levels.Count)];
        return true;
    }

    /// <summary>
    /// The bundle at resource path <paramref name="name"/>, or null when there is none. A broken level or
    /// sound entry (its own fields or the palette it names) is logged line by line and skipped; the bundle
    /// keeps the rest. Null as well when the file is not a bundle at all or no level entry is usable.
    /// </summary>
    public static LevelBundle? Load(string name)
    {
        var host = EngineHost.Current;
        var file = name + ".json";
        var text = BuiltInLevelFiles.Load(file, damaged =>
        {
            Parse(file, damaged, path => BuiltInLevelFiles.Text(path + ".json") ?? host.Resources.LoadText(path + ".json"), out var problems);
            return problems;
        });
        if (text is null) return null;
        var bundle = Parse(file, text, path => BuiltInLevelFiles.Load(path + ".json"), out var errors);
        foreach (var e in errors) host.Log.Error(e);
        return bundle;
    }

    /// <summary>A palette file at a resource path ("Palettes/ColorBlind"); null, with its problems logged, when it is missing or broken.</summary>
    public static ColorModel? LoadPalette(string path)
    {
        var host = EngineHost.Current;
        var text = BuiltInLevelFiles.Load(path + ".json");
        if (text is null)
        {
            host.Log.Error($"Palette {path}.json is missing.");
            return null;
        }
        var errors = new List<string>();
        var model = ParsePaletteFile(path + ".json", text, errors);
        foreach (var e in errors) host.Log.Error(e);
        return model;
    }

    static readonly Dictionary<string, Sound> Sounds = Enum.GetValues<Sound>().ToDictionary(s => s.ToString(), StringComparer.Ordinal);

    static readonly Dictionary<string, IMemoSerializable.MessageType> MessageTypes =
        Enum.GetValues<IMemoSerializable.MessageType>().ToDictionary(s => s.ToString(), StringComparer.Ordinal);

    /// <summary>Reads a bundle; <paramref name="readPalette"/> answers the text of a palette file by resource path, or null.</summary>
    public static LevelBundle? Parse(string file, string json, Func<string, string?> readPalette, out IReadOnlyList<string> errors)
    {
        var reader = new ContentReader(file);
        var paletteErrors = new List<string>();
        var allErrors = new List<string>();
        errors = allErrors;
        var root = reader.ParseRoot(json, out var document);
        using (document)
        {
            LevelBundle? bundle = null;
            if (root is not null)
            {
                var palettes = new Dictionary<string, ColorModel?>(StringComparer.Ordinal);
                var sounds = new List<GameSoundAssignment.GameSoundInfo>();
                foreach (var s in root.Objects("sounds", required: true))
                {
                    var before = reader.Errors.Count;
                    var info = new GameSoundAssignment.GameSoundInfo(
                        s.Choice("sound", Sounds, Sound.Merged, required: true),
                        s.String("clip", required: true) ?? "");
                    s.RejectUnknownKeys("a sound entry");
                    if (reader.Errors.Count == before) sounds.Add(info);
                    else reader.Error(s.Path, "is skipped");
                }
                var levels = new List<LevelModel>();
                var entries = root.Objects("levels", required: true);
                foreach (var l in entries)
                {
                    var before = reader.Errors.Count;
                    var templateName = l.String("template", required: true) ?? "";
                    if (l.Has("template") && templateName.Length == 0) l.Error("template", "must not be empty");
                    var palette = ReadPalette(l, palettes, readPalette, paletteErrors);
                    var model = new LevelModel(templateName, palette ?? new ColorModel());
                    ReadMemo(l, model);
                    l.RejectUnknownKeys("a level entry");
                    if (reader.Errors.Count == before && palette is not null) levels.Add(model);
                    else reader.Error(l.Path, "is skipped");
                }
                if (root.Has("levels") && levels.Count == 0)
                    root.Error("levels", entries.Count == 0 ? "must hold at least one level" : "holds no usable level");
                else bundle = new LevelBundle(new GameSoundAssignment(sounds), levels);
                // Without a bundle the memo is still read, so it is not reported as an unknown key.
                ReadMemo(root, (IMemoSerializable?)bundle ?? new LevelModel("", new ColorModel()));
                root.RejectUnknownKeys("a level bundle");
            }
            allErrors.AddRange(paletteErrors);
            allErrors.AddRange(reader.Errors);
            return root is null || !root.Has("levels") ? null : bundle;
        }
    }

    static void ReadMemo(ContentObject o, IMemoSerializable target)
    {
        target.TextBytesForEditorMemo = Encoding.UTF8.GetBytes(o.String("memo") ?? "");
        target.messageType = o.Choice("messageType", MessageTypes, IMemoSerializable.MessageType.Info);
    }

    /// <summary>A palette given inline as a list of colours, or by the resource path of a palette file.</summary>
    static ColorModel? ReadPalette(ContentObject level, Dictionary<string, ColorModel?> loaded,
        Func<string, string?> readPalette, List<string> errors)
    {
        switch (level.Raw("palette"))
        {
            case null:
                level.Error("palette", "is missing");
                return null;
            case { ValueKind: JsonValueKind.String } e:
                var path = e.GetString()!;
                if (!loaded.TryGetValue(path, out var model))
                {
                    var text = readPalette(path);
                    if (text is null) level.Error("palette", $"names \"{path}\", but there is no file {path}.json");
                    else model = ParsePaletteFile(path + ".json", text, errors);
                    loaded[path] = model;
                }
                return model;
            default:
                return ReadColors(level, "palette");
        }
    }

    static ColorModel? ParsePaletteFile(string file, string text, List<string> errors)
    {
        var reader = new ContentReader(file);
        var root = reader.ParseRoot(text, out var document);
        using (document)
        {
            var model = root is null ? null : ReadColors(root, "colors");
            root?.String("memo");
            root?.RejectUnknownKeys("a palette");
            errors.AddRange(reader.Errors);
            return reader.HasErrors ? null : model;
        }
    }

    /// <summary>A list of "#RRGGBB" or "#RRGGBBAA" colours; an empty palette cannot colour anything, so it is an error.</summary>
    static ColorModel ReadColors(ContentObject o, string key)
    {
        var colors = new List<System.Numerics.Vector4>();
        var items = o.List(key, required: true);
        foreach (var (element, path) in items)
        {
            if (element.ValueKind == JsonValueKind.String && ColorModel.TryParseHex(element.GetString(), out var c)) colors.Add(c);
            else o.ErrorAt(path, "must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        if (o.Has(key) && items.Count == 0) o.Error(key, "must hold at least one colour");
        return new ColorModel(colors);
    }
}
