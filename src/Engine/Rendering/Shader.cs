using System.Collections.Concurrent;

namespace BlobMerge.Engine;

/// <summary>
/// A shader by name. A named shader's GLSL sources live under the content folder's Shaders folder as
/// "{name}.vs" (optional: the backend's default vertex stage) and "{name}.fs". A line "// passes: A B"
/// in the fragment source lists the pass tags the shader offers; a line "// blend: over" says that the
/// shader writes premultiplied colour meant to be laid over what is already there, without reading it,
/// so a blit through it onto its own source can draw in place. The built-in names need no files: the
/// backend draws them with its default shader.
/// </summary>
public sealed class Shader : Asset
{
    public const string SpritesDefault = "Sprites/Default";
    public const string UiDefault = "UI/Default";
    public const string UnlitColor = "Unlit/Color";
    public const int DefaultRenderQueue = 2000;

    static readonly object IdLock = new();
    // Read without the lock: every material asks on every frame, from as many hosts as there are threads.
    static readonly ConcurrentDictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    static readonly List<string> PropertyNames = new();

    readonly HashSet<string> _passTags;

    internal Shader(string name, string? vertexFile, string? fragmentFile, IEnumerable<string> passTags, bool blendsOver = false)
    {
        Name = name;
        BlendsOver = blendsOver;
        VertexFile = vertexFile;
        FragmentFile = fragmentFile;
        _passTags = new HashSet<string>(passTags, StringComparer.Ordinal);
    }

    /// <summary>Full path of the vertex source, or null for the backend's default vertex stage.</summary>
    public string? VertexFile { get; }

    /// <summary>Full path of the fragment source, or null for a built-in shader.</summary>
    public string? FragmentFile { get; }

    public bool IsBuiltIn => FragmentFile is null;

    /// <summary>The shader writes premultiplied colour to lay over the destination and never reads it.</summary>
    public bool BlendsOver { get; }

    public bool HasPass(string tag) => _passTags.Contains(tag);

    public IReadOnlyCollection<string> PassTags => _passTags;

    /// <summary>The shader of that name, or null (logged once per name by the caller's choice) when it has no sources.</summary>
    public static Shader? Find(string name) => RenderWorld.For(EngineHost.Current).Shaders.Find(name);

    /// <summary>A stable identifier for a property name, the same for every material and shader.</summary>
    public static int PropertyToID(string name)
    {
        if (PropertyIds.TryGetValue(name, out var known)) return known;
        lock (IdLock)
        {
            if (PropertyIds.TryGetValue(name, out var id)) return id;
            id = PropertyNames.Count;
            PropertyNames.Add(name);
            PropertyIds[name] = id;
            return id;
        }
    }

    public static string PropertyName(int id)
    {
        lock (IdLock) return id >= 0 && id < PropertyNames.Count ? PropertyNames[id] : $"#{id}";
    }

    public static void EnableKeyword(string keyword) => RenderWorld.For(EngineHost.Current).GlobalKeywords.Add(keyword);
    public static void DisableKeyword(string keyword) => RenderWorld.For(EngineHost.Current).GlobalKeywords.Remove(keyword);
    public static bool IsKeywordEnabled(string keyword) => RenderWorld.For(EngineHost.Current).GlobalKeywords.Contains(keyword);

    /// <summary>Binds a texture or render target for every shader that samples this name.</summary>
    public static void SetGlobalTexture(string name, object? texture) =>
        RenderWorld.For(EngineHost.Current).SetGlobalTexture(PropertyToID(name), texture);
}
