/*
 * Resolves a shader name from the cache, then the built-in names, then the content folder, where
 * the fragment source decides whether the shader exists and its comment lines supply the pass tags
 * and blend flag.
 */
namespace BlobMerge.Engine;

/// <summary>The host's shaders, found by name in the content folder and kept once found.</summary>
public sealed class ShaderLibrary
{
    static readonly string[] BuiltIns = [Shader.SpritesDefault, Shader.UiDefault, Shader.UnlitColor];

    readonly ResourceStore _resources;
    /// <summary>
    /// A null value records a failed lookup, so later calls return null without searching the files
    /// again.
    /// </summary>
    readonly Dictionary<string, Shader?> _byName = new(StringComparer.Ordinal);

    internal ShaderLibrary(ResourceStore resources) => _resources = resources;

    public Shader? Find(string name)
    {
        if (_byName.TryGetValue(name, out var known)) return known;
        Shader? shader = null;
        if (Array.IndexOf(BuiltIns, name) >= 0) shader = new Shader(name, null, null, []);
        else
        {
            var fs = _resources.FindFile($"Shaders/{name}.fs");
            if (fs is not null)
                shader = new Shader(name, _resources.FindFile($"Shaders/{name}.vs"), fs, ReadPassTags(fs), ReadsBlendOver(fs));
        }
        _byName[name] = shader;
        return shader;
    }

    /// <summary>
    /// The whole trimmed line must match, case included; trailing words defeat it.
    /// </summary>
    static bool ReadsBlendOver(string file) =>
        File.ReadLines(file).Any(line => line.Trim() == "// blend: over");

    /// <summary>
    /// Only the first marker line counts: "// passes: Forward Glow" yields Forward and Glow.
    /// </summary>
    static IEnumerable<string> ReadPassTags(string file)
    {
        const string marker = "// passes:";
        foreach (var line in File.ReadLines(file))
        {
            var t = line.Trim();
            if (t.StartsWith(marker, StringComparison.Ordinal))
                return t[marker.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
        return [];
    }
}
