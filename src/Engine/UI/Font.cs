namespace BlobMerge.Engine.UI;

/// <summary>A TTF font from the content folder. The backend rasterises it; headless text is measured approximately.</summary>
public sealed class Font : Asset
{
    public const string DefaultPath = "Fonts/Nunito-ExtraBold.ttf";

    static readonly Dictionary<string, Font> Loaded = new(StringComparer.Ordinal);
    static (ResourceStore Store, Font Font)? _default;

    Font(string name, string? filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    /// <summary>Full path of the TTF; null when the file was missing (the backend's built-in font is used).</summary>
    public string? FilePath { get; }

    /// <summary>The font at a content path; a missing file is logged and gives a font without a file.</summary>
    public static Font Load(string resourcePath)
    {
        lock (Loaded)
        {
            var host = EngineHost.Current;
            var file = host.Resources.FindFile(resourcePath);
            var key = file ?? resourcePath;
            if (Loaded.TryGetValue(key, out var f)) return f;
            if (file is null) host.Log.Error($"Font '{resourcePath}' not found in the content folder; using the built-in font.");
            return Loaded[key] = new Font(Path.GetFileNameWithoutExtension(resourcePath), file);
        }
    }

    /// <summary>The default font of the current host's content folder, found once: every label without a font asks each frame.</summary>
    public static Font Default
    {
        get
        {
            var store = EngineHost.Current.Resources;
            lock (Loaded)
            {
                if (_default is { } d && ReferenceEquals(d.Store, store)) return d.Font;
                var font = Load(DefaultPath);
                _default = (store, font);
                return font;
            }
        }
    }
}
