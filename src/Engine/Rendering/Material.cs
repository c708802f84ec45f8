using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>
/// A shader with its property values: named ints, floats, colours, vector arrays and textures, and
/// keywords. Renderers share a material by reference; <c>new Material(other)</c> makes an independent copy.
/// </summary>
public sealed class Material : Asset
{
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    readonly Dictionary<int, int> _ints = new();
    readonly Dictionary<int, float> _floats = new();
    readonly Dictionary<int, Color> _colors = new();
    readonly Dictionary<int, Vector4[]> _vectorArrays = new();
    readonly Dictionary<int, object> _textures = new();
    readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        Shader = shader;
        Name = shader.Name;
        RenderQueue = Shader.DefaultRenderQueue;
    }

    /// <summary>A plain material of the built-in unlit colour shader.</summary>
    public static Material Unlit(string name, Color? color = null)
    {
        var material = new Material(Shader.Find(Shader.UnlitColor)!) { Name = name };
        if (color is { } c) material.Color = c;
        return material;
    }

    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        DepthTest = source.DepthTest;
        foreach (var (k, v) in source._ints) _ints[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._vectorArrays) _vectorArrays[k] = (Vector4[])v.Clone();
        foreach (var (k, v) in source._textures) _textures[k] = v;
        _keywords.UnionWith(source._keywords);
    }

    public Shader Shader { get; set; }
    public int RenderQueue { get; set; }

    /// <summary>Spheres the backend hands out per draw, each renderer getting those that reach it; not copied with the material.</summary>
    public SphereList? SphereList { get; set; }
    /// <summary>Solid 3D geometry: drawn with the depth test and depth writes on, so nearer faces hide farther ones whatever the draw order.</summary>
    public bool DepthTest { get; set; }

    /// <summary>Bumped on every change, so the backend re-sends uniforms only when needed.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public void SetInt(string name, int value) => SetInt(Shader.PropertyToID(name), value);
    public void SetInt(int id, int value) { _ints[id] = value; Version++; }
    public int GetInt(string name) => GetInt(Shader.PropertyToID(name));
    public int GetInt(int id) => _ints.GetValueOrDefault(id);

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) { _floats[id] = value; Version++; }
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => _floats.GetValueOrDefault(id);

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) { _colors[id] = value; Version++; }
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    /// <summary>White when never set, as a shader's default tint.</summary>
    public Color GetColor(int id) => _colors.TryGetValue(id, out var c) ? c : Color.White;

    /// <summary>Copies the values; later changes to the caller's array need another call.</summary>
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => SetVectorArray(Shader.PropertyToID(name), values);

    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values)
    {
        if (_vectorArrays.TryGetValue(id, out var existing) && existing.Length == values.Length) values.CopyTo(existing);
        else _vectorArrays[id] = values.ToArray();
        Version++;
    }

    public ReadOnlySpan<Vector4> GetVectorArray(string name) => GetVectorArray(Shader.PropertyToID(name));
    public ReadOnlySpan<Vector4> GetVectorArray(int id) => _vectorArrays.TryGetValue(id, out var v) ? v : default;

    /// <summary>A <see cref="Texture"/> or a <see cref="RenderTarget"/>.</summary>
    public void SetTexture(string name, object? texture) => SetTexture(Shader.PropertyToID(name), texture);

    public void SetTexture(int id, object? texture)
    {
        if (texture is null) _textures.Remove(id);
        else if (texture is Texture or RenderTarget) _textures[id] = texture;
        else throw new ArgumentException("A material texture is a Texture or a RenderTarget.", nameof(texture));
        Version++;
    }

    public object? GetTexture(int id) => _textures.GetValueOrDefault(id);

    public Texture? MainTexture
    {
        get => GetTexture(MainTexId) as Texture;
        set => SetTexture(MainTexId, value);
    }

    public void EnableKeyword(string keyword) { if (_keywords.Add(keyword)) Version++; }
    public void DisableKeyword(string keyword) { if (_keywords.Remove(keyword)) Version++; }
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public IReadOnlyDictionary<int, int> Ints => _ints;
    public IReadOnlyDictionary<int, float> Floats => _floats;
    public IReadOnlyDictionary<int, Color> Colors => _colors;
    public IReadOnlyDictionary<int, Vector4[]> VectorArrays => _vectorArrays;
    public IReadOnlyDictionary<int, object> Textures => _textures;
    public IReadOnlyCollection<string> Keywords => _keywords;
}
