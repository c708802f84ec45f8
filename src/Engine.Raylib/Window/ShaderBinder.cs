using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace BlobMerge.Engine.Raylib;

/// <summary>
/// Sends a material's properties to its compiled shader as uniforms of the same names. Keywords become
/// int uniforms set to 1 or 0, since GLSL has no run-time keywords. Global textures bind to samplers
/// of their name. Uniform locations are looked up once per shader, and a material's values are sent
/// again only when it changed or another material used the shader since (GL programs keep uniforms).
/// Textures are bound on every use: raylib unbinds extra texture units after each batch.
/// </summary>
sealed class ShaderBinder
{
    readonly GpuResources _gpu;
    readonly Dictionary<(uint Shader, int Property), int> _locations = new();
    readonly Dictionary<(uint Shader, string Name), int> _namedLocations = new();
    readonly Dictionary<uint, (Material Material, int Version)> _uploaded = new();

    readonly HashSet<string> _seenKeywords = new(StringComparer.Ordinal);

    public ShaderBinder(GpuResources gpu) => _gpu = gpu;

    int Location(RlShader s, int id)
    {
        if (_locations.TryGetValue((s.Id, id), out var loc)) return loc;
        loc = RL.GetShaderLocation(s, Engine.Shader.PropertyName(id));
        _locations[(s.Id, id)] = loc;
        return loc;
    }

    int NamedLocation(RlShader s, string name)
    {
        if (_namedLocations.TryGetValue((s.Id, name), out var loc)) return loc;
        loc = RL.GetShaderLocation(s, name);
        _namedLocations[(s.Id, name)] = loc;
        return loc;
    }

    public void Bind(RlShader s, Material m, RenderWorld world)
    {
        if (!_uploaded.TryGetValue(s.Id, out var last) || !ReferenceEquals(last.Material, m) || last.Version != m.Version)
        {
            SendValues(s, m);
            _seenKeywords.UnionWith(m.Keywords);
            _uploaded[s.Id] = (m, m.Version);
        }
        foreach (var (id, t) in world.GlobalTextures) BindTexture(s, id, t);
        foreach (var (id, t) in m.Textures) BindTexture(s, id, t);
        foreach (var k in world.GlobalKeywords) _seenKeywords.Add(k);
        foreach (var k in _seenKeywords)
            SetKeyword(s, k, m.IsKeywordEnabled(k) || world.GlobalKeywords.Contains(k) ? 1 : 0);
    }

    void SendValues(RlShader s, Material m)
    {
        foreach (var (id, v) in m.Ints) Set(s, id, v);
        foreach (var (id, v) in m.Floats)
        {
            var loc = Location(s, id);
            if (loc >= 0) RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Float);
        }
        foreach (var (id, v) in m.Colors)
        {
            var loc = Location(s, id);
            if (loc >= 0) RL.SetShaderValue(s, loc, v.ToVector4(), ShaderUniformDataType.Vec4);
        }
        foreach (var (id, v) in m.VectorArrays)
        {
            var loc = Location(s, id);
            if (loc >= 0 && v.Length > 0) RL.SetShaderValueV(s, loc, v, ShaderUniformDataType.Vec4, v.Length);
        }
    }

    void Set(RlShader s, int id, int v)
    {
        var loc = Location(s, id);
        if (loc >= 0) RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Int);
    }

    void SetKeyword(RlShader s, string keyword, int value)
    {
        var loc = NamedLocation(s, keyword);
        if (loc >= 0) RL.SetShaderValue(s, loc, value, ShaderUniformDataType.Int);
    }

    void BindTexture(RlShader s, int id, object texture)
    {
        if (id == Material.MainTexId) return;
        var loc = Location(s, id);
        if (loc < 0) return;
        var t = texture switch
        {
            Texture tex => _gpu.TextureOf(tex),
            RenderTarget rt => _gpu.TargetOf(rt).Texture,
            _ => default,
        };
        if (t.Id != 0) RL.SetShaderValueTexture(s, loc, t);
    }

    /// <summary>
    /// Sends one draw's share of a sphere list: the spheres at <paramref name="indices"/>, in that order.
    /// The material's own values for those names are then stale on the GPU, so its next bind sends them again.
    /// </summary>
    public void SetSpheres(RlShader s, SphereList list, ReadOnlySpan<int> indices, Vector4[] spheres, Vector4[] colors)
    {
        var all = list.Spheres;
        var allColors = list.Colors;
        for (var k = 0; k < indices.Length; k++)
        {
            spheres[k] = all[indices[k]];
            colors[k] = allColors[indices[k]];
        }
        var count = NamedLocation(s, list.CountName);
        if (count >= 0) RL.SetShaderValue(s, count, indices.Length, ShaderUniformDataType.Int);
        var n = Math.Max(1, indices.Length);
        var sl = NamedLocation(s, list.SpheresName);
        if (sl >= 0) RL.SetShaderValueV(s, sl, spheres, ShaderUniformDataType.Vec4, n);
        var cl = NamedLocation(s, list.ColorsName);
        if (cl >= 0) RL.SetShaderValueV(s, cl, colors, ShaderUniformDataType.Vec4, n);
        _uploaded.Remove(s.Id);
    }

    /// <summary>Sets a vec2 uniform when the shader has it (frame size for full-screen passes).</summary>
    public void SetVec2(RlShader s, string name, Vector2 v)
    {
        var loc = NamedLocation(s, name);
        if (loc >= 0) RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2);
    }
}
