using System.Text.Json;

namespace BlobMerge.Engine;

/// <summary>
/// Assets by resource path: registered templates and objects first, then data assets read from the
/// content folder (path + ".json" deserialised as a record, or a file as it is). A missing path answers
/// null without throwing; a data asset that does not parse is logged with its file and answers null.
/// Only regular files below <see cref="MaxFileBytes"/> are content: a pipe or device in the folder
/// would block or never end.
/// </summary>
public sealed partial class ResourceStore
{
    readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> _dataCache = new(StringComparer.Ordinal);
    readonly List<(string Prefix, Func<string, object?> Provide)> _providers = new();
    readonly Logger _log;

    /// <summary>Far above any level, table or font we ship.</summary>
    public const long MaxFileBytes = 16L << 20;

    public ResourceStore(string contentRoot, Logger log)
    {
        ContentRoot = contentRoot;
        _log = log;
    }

    public string ContentRoot { get; }

    /// <summary>Where loaders that build assets for this store report what they could not read.</summary>
    public Logger Log => _log;

    /// <summary>Registers a template (or any shared object) under a path.</summary>
    public void Register(string path, object asset) => _registered[Normalize(path)] = asset;

    /// <summary>
    /// Builds assets under a path prefix on first request (level templates from their data files, say);
    /// what a provider answers is kept, a null answer is asked again next time. A provider owns its
    /// prefix: when it answers null, no other reader tries the path (a template it refused is no record).
    /// </summary>
    public void RegisterProvider(string prefix, Func<string, object?> provide) => _providers.Add((Normalize(prefix) + "/", provide));

    /// <summary>What was registered under a path, without reading any file.</summary>
    public T? GetRegistered<T>(string path) where T : class => _registered.TryGetValue(Normalize(path), out var asset) ? asset as T : null;

    public T? Load<T>(string path) where T : class
    {
        path = Normalize(path);
        if (_registered.TryGetValue(path, out var asset)) return asset as T;
        foreach (var (prefix, provide) in _providers)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var provided = provide(path);
            if (provided is not null) _registered[path] = provided;
            return provided as T;
        }
        if (_dataCache.TryGetValue(path, out var cached)) return cached as T;
        var loaded = LoadData(path, typeof(T));
        _dataCache[path] = loaded;
        return loaded as T;
    }

    /// <summary>The full path of a content file (a shader, font or sound), or null when it does not exist.</summary>
    public string? FindFile(string relativePath)
    {
        var full = SafeCombine(relativePath);
        if (full is null) return null;
        var kind = SafeFile.Probe(full, out _);
        if (kind is FileKind.Directory or FileKind.Special) _log.Error($"Content '{full}' is not a regular file; it is skipped.");
        return kind == FileKind.Regular ? full : null;
    }

    /// <summary>The text of a content file; null when it is missing, and null with a line naming the file when it cannot be used.</summary>
    public string? LoadText(string relativePath)
    {
        var file = FindFile(relativePath);
        if (file is null) return null;
        try
        {
            var bytes = SafeFile.ReadRegular(file, MaxFileBytes, out var problem);
            if (bytes is null)
            {
                _log.Error($"Cannot read '{file}': it {problem}.");
                return null;
            }
            var text = SafeFile.DecodeUtf8(bytes);
            if (text is null) _log.Error($"Cannot read '{file}': it holds bytes that are not UTF-8 text.");
            return text?.TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Cannot read '{file}': {e.Message}");
            return null;
        }
    }

    object? LoadData(string path, Type type)
    {
        if (type == typeof(string)) return LoadText(path) ?? LoadText(path + ".txt");
        var text = LoadText(path + ".json");
        if (text is null) return null;
        object? value;
        try
        {
            value = JsonSerializer.Deserialize(text, type, JsonRecord.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            _log.Error($"Cannot load data asset '{path}.json' as {type.Name}: {e.Message}");
            return null;
        }
        // 1e39 reads into a float as infinity: no arithmetic downstream expects one, and no copy of the asset can be written.
        try
        {
            if (value is not null) JsonSerializer.Serialize(value, type, JsonRecord.Options);
            return value;
        }
        catch (ArgumentException)
        {
            _log.Error($"Cannot load data asset '{path}.json' as {type.Name}: a number is beyond the range of its field.");
            return null;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            _log.Error($"Cannot load data asset '{path}.json' as {type.Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Resource paths stay inside the content folder, whatever they contain.</summary>
    string? SafeCombine(string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath)) return null;
        var root = Path.GetFullPath(ContentRoot);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        return full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>The content folder next to the program, else the repository's, found by walking up.</summary>
    public static string LocateContentRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "BlobMerge.slnx"))) return candidate;
        }
        return beside;
    }
}
