using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;
using RlShader = Raylib_cs.Shader;
using UiFont = BlobMerge.Engine.UI.Font;

namespace BlobMerge.Engine.Raylib;

/// <summary>
/// The GPU side of model assets: textures, render targets, shaders and fonts, made on first use and
/// kept with their asset (released when the asset is destroyed or the window closes).
/// </summary>
sealed class GpuResources : IDisposable
{
    readonly Logger _log;
    readonly ConditionalWeakTable<Texture, TextureEntry> _textures = new();
    readonly List<TextureEntry> _allTextures = new();
    readonly Dictionary<Engine.Shader, RlShader?> _shaders = new();
    readonly Dictionary<UiFont, RlFont> _fonts = new();
    readonly Dictionary<UiFont, RlFont?> _sdfFonts = new();
    readonly List<RenderTarget> _targets = new();
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    readonly List<RenderTexture2D> _pendingUnload = new();
    readonly List<(RenderTarget Target, long LastUsed)> _pool = new();
    long _frame;

    public GpuResources(Logger log) => _log = log;

    public GpuMeshes Meshes { get; } = new();

    sealed class TextureEntry
    {
        public Texture2D Texture;
        public int Version;
    }

    public Texture2D TextureOf(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var e))
        {
            if (texture.FilePath is null && e.Version != texture.Version) Upload(texture, e);
            return e.Texture;
        }
        e = new TextureEntry();
        if (texture.FilePath is { } file)
        {
            e.Texture = RL.LoadTexture(file);
            if (!RL.IsTextureValid(e.Texture)) Report($"texture:{file}", $"Cannot load texture '{file}'; drawing it white.");
        }
        else Upload(texture, e);
        RL.SetTextureFilter(e.Texture, texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        _textures.Add(texture, e);
        _allTextures.Add(e);
        return e.Texture;
    }

    static unsafe void Upload(Texture texture, TextureEntry e)
    {
        var w = texture.Width;
        var h = texture.Height;
        var bytes = new byte[w * h * 4];
        var px = texture.Pixels;
        // Model pixels are bottom row first; GPU images are top row first.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = px[y * w + x];
                var o = ((h - 1 - y) * w + x) * 4;
                bytes[o] = Color.ToByte(c.R);
                bytes[o + 1] = Color.ToByte(c.G);
                bytes[o + 2] = Color.ToByte(c.B);
                bytes[o + 3] = Color.ToByte(c.A);
            }
        if (e.Texture.Id != 0 && e.Texture.Width == w && e.Texture.Height == h)
        {
            RL.UpdateTexture(e.Texture, bytes);
        }
        else
        {
            fixed (byte* p = bytes)
            {
                var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = RL.LoadTextureFromImage(image);
            }
        }
        e.Version = texture.Version;
    }

    public RenderTexture2D TargetOf(RenderTarget target)
    {
        if (target.BackendHandle is RenderTexture2D rt) return rt;
        rt = RL.LoadRenderTexture(target.Width, target.Height);
        RL.SetTextureFilter(rt.Texture, target.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        // A picture has no other side to wrap to: filtering at its edges repeats the edge.
        RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        target.BackendHandle = rt;
        target.Released += Release;
        _targets.Add(target);
        return rt;
    }

    // Unloading a framebuffer rebinds the default one, so mid-frame releases wait for the frame's end.
    void Release(RenderTarget target)
    {
        if (target.BackendHandle is RenderTexture2D rt) _pendingUnload.Add(rt);
        target.BackendHandle = null;
        _targets.Remove(target);
    }

    /// <summary>Unloads the targets released during the frame; call outside any texture mode.</summary>
    public void FlushReleases()
    {
        foreach (var rt in _pendingUnload) RL.UnloadRenderTexture(rt);
        _pendingUnload.Clear();
    }

    /// <summary>A temporary target of that size and filter, reused across frames.</summary>
    public RenderTarget RentTarget(string name, int width, int height, FilterMode filter)
    {
        for (var i = 0; i < _pool.Count; i++)
        {
            var (t, _) = _pool[i];
            if (t.Width != width || t.Height != height || t.Filter != filter || t.IsDestroyed) continue;
            _pool.RemoveAt(i);
            t.Name = name;
            return t;
        }
        return new RenderTarget(name, width, height, filter);
    }

    public void ReturnTarget(RenderTarget target) => _pool.Add((target, _frame));

    /// <summary>Starts a frame: pooled targets unused for a second are let go.</summary>
    public void BeginFrame()
    {
        _frame++;
        for (var i = _pool.Count - 1; i >= 0; i--)
        {
            if (_frame - _pool[i].LastUsed <= 60) continue;
            EngineObject.Destroy(_pool[i].Target);
            _pool.RemoveAt(i);
        }
        FlushReleases();
    }

    /// <summary>The compiled shader, or null for built-in shaders and for sources that do not compile (logged once).</summary>
    public RlShader? ShaderOf(Engine.Shader? shader)
    {
        if (shader is null || shader.IsBuiltIn) return null;
        if (_shaders.TryGetValue(shader, out var known)) return known;
        var s = RL.LoadShader(shader.VertexFile, shader.FragmentFile);
        RlShader? result = s;
        if (!RL.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
        {
            _log.Error($"Shader '{shader.Name}' does not compile; drawing with the default shader.");
            result = null;
        }
        _shaders[shader] = result;
        return result;
    }

    public RlFont FontOf(UiFont font)
    {
        if (_fonts.TryGetValue(font, out var f)) return f;
        f = RL.GetFontDefault();
        if (font.FilePath is { } file)
        {
            if (FontAtlas.Load(font.Glyphs) is { } loaded) f = loaded;
            else Report($"font:{file}", $"Cannot load font '{file}'; using the built-in font.");
        }
        _fonts[font] = f;
        return f;
    }

    /// <summary>The signed-distance atlas of a font file, or null (logged once) for the built-in font or when it cannot be made.</summary>
    public RlFont? SdfFontOf(UiFont font)
    {
        if (_sdfFonts.TryGetValue(font, out var f)) return f;
        f = font.FilePath is not null ? SdfFont.Load(font.Glyphs.MainOnly) : null;
        if (f is null && font.FilePath is not null) Report($"sdf:{font.FilePath}", $"Cannot make a distance atlas of '{font.FilePath}'; outlines are drawn by repeated text.");
        _sdfFonts[font] = f;
        return f;
    }

    /// <summary>Logs, once per character, what a drawn text needs and the font's atlas lacks.</summary>
    public void CheckGlyphs(UiFont font, string text) => font.Glyphs.ReportMissing(text, _log);

    void Report(string key, string message)
    {
        if (_reported.Add(key)) _log.Error(message);
    }

    public void Dispose()
    {
        Meshes.Dispose();
        foreach (var e in _allTextures)
            if (e.Texture.Id != 0) RL.UnloadTexture(e.Texture);
        _allTextures.Clear();
        foreach (var s in _shaders.Values)
            if (s is { } shader) RL.UnloadShader(shader);
        _shaders.Clear();
        var defaultFont = RL.GetFontDefault();
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != defaultFont.Texture.Id) RL.UnloadFont(f);
        _fonts.Clear();
        foreach (var f in _sdfFonts.Values)
            if (f is { } sdf) RL.UnloadFont(sdf);
        _sdfFonts.Clear();
        foreach (var (t, _) in _pool) EngineObject.Destroy(t);
        _pool.Clear();
        foreach (var t in _targets.ToArray()) Release(t);
        FlushReleases();
    }
}
