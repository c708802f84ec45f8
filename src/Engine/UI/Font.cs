namespace BlobMerge.Engine.UI;

/// <summary>A TTF font from the content folder. The backend rasterises it; headless text is measured approximately.</summary>
public sealed class Font : Asset
{
    public const string DefaultPath = "Fonts/Nunito-ExtraBold.ttf";

    /// <summary>Fonts that give the glyphs every font lacks (the Japanese and Chinese texts, a few symbols), in order.</summary>
    public static readonly IReadOnlyList<string> FallbackPaths = ["Fonts/NotoSansCJKjp-Bold-Subset.otf"];

    /// <summary>Every character of the texts the game can show, written with the fallback font by tools/Fonts/subset-fallback.py.</summary>
    public const string CharactersPath = "Fonts/characters.txt";

    /// <summary>A host's fonts by file, and its default; locked, as the loader thread asks for fonts too.</summary>
    sealed class Loaded
    {
        public readonly Dictionary<string, Font> ByFile = new(StringComparer.Ordinal);
        public Font? Default;

        public static Loaded On(EngineHost host) => host.Services.GetOrInstall(() => new Loaded());
    }

    Font(string name, string? filePath, GlyphAtlas glyphs)
    {
        Name = name;
        FilePath = filePath;
        Glyphs = glyphs;
    }

    /// <summary>Full path of the TTF; null when the file was missing or damaged (the backend's built-in font is used).</summary>
    public string? FilePath { get; }

    /// <summary>The characters the font's atlas holds and the file each comes from.</summary>
    public GlyphAtlas Glyphs { get; }

    /// <summary>The font at a content path; a missing or damaged file is logged and gives a font without a file.</summary>
    public static Font Load(string resourcePath)
    {
        var host = EngineHost.Current;
        var loaded = Loaded.On(host).ByFile;
        lock (loaded)
        {
            var file = host.Resources.FindFile(resourcePath);
            var key = file ?? resourcePath;
            if (loaded.TryGetValue(key, out var f)) return f;
            var name = Path.GetFileNameWithoutExtension(resourcePath);
            if (file is null)
            {
                host.Log.Error($"Font '{resourcePath}' not found in the content folder; using the built-in font.");
                return loaded[key] = new Font(name, null, GlyphAtlas.BuiltIn());
            }
            if (ReadChecked(file, host.Log, "using the built-in font in its place") is not { } font) return loaded[key] = new Font(name, null, GlyphAtlas.BuiltIn());
            var fallbacks = new List<(string, FontFile)>();
            foreach (var path in FallbackPaths)
            {
                if (path == resourcePath) continue;
                var fallbackFile = host.Resources.FindFile(path);
                if (fallbackFile is null) host.Log.Error($"Font '{path}' not found in the content folder; its characters are drawn as '?'.");
                else if (ReadChecked(fallbackFile, host.Log, "its characters are drawn as '?'") is { } fallback) fallbacks.Add((fallbackFile, fallback));
            }
            var shown = host.Resources.LoadText(CharactersPath);
            if (shown is null) host.Log.Error($"'{CharactersPath}' not found in the content folder; texts beyond Latin-1 are drawn as '?'.");
            return loaded[key] = new Font(name, file, GlyphAtlas.Build(file, font, fallbacks, shown ?? ""));
        }
    }

    static FontFile? ReadChecked(string file, Logger log, string consequence)
    {
        var font = FontFile.Read(file, out var problem);
        if (font is null) log.Error($"Font '{file}' {problem}; {consequence}.");
        return font;
    }

    /// <summary>The default font of the current host's content folder, found once: every label without a font asks each frame.</summary>
    public static Font Default
    {
        get
        {
            var loaded = Loaded.On(EngineHost.Current);
            lock (loaded.ByFile) return loaded.Default ??= Load(DefaultPath);
        }
    }
}
