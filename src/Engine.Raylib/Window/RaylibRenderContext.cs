using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BlobMerge.Engine.Raylib;

/// <summary>
/// Carries out a camera's render pass commands with raylib render textures and shaders. The window keeps
/// one and starts it again for each camera, so a frame allocates none.
/// </summary>
sealed class RaylibRenderContext : IRenderContext
{
    readonly GpuResources _gpu;
    readonly ShaderBinder _binder;
    readonly WorldDrawer _world;
    RenderWorld _model = null!;
    readonly List<RenderTarget> _temporaries = new();
    // Targets cleared this camera, with the part renderers have drawn into since; others are unknown.
    readonly Dictionary<RenderTarget, RectF> _drawn = new(ReferenceEqualityComparer.Instance);
    RenderTarget? _current;

    public RaylibRenderContext(GpuResources gpu, ShaderBinder binder, WorldDrawer world)
    {
        _gpu = gpu;
        _binder = binder;
        _world = world;
    }

    public IRenderCamera Camera { get; private set; } = null!;
    public RenderTarget CameraTarget { get; private set; } = null!;

    /// <summary>Starts a camera's passes; drawing is already going to <paramref name="cameraTarget"/>.</summary>
    public void Begin(RenderWorld model, IRenderCamera camera, RenderTarget cameraTarget)
    {
        _model = model;
        Camera = camera;
        CameraTarget = cameraTarget;
        _current = cameraTarget;
        _drawn.Clear();
    }

    public RenderTarget GetTemporary(string name, int width, int height, FilterMode filter)
    {
        var t = _gpu.RentTarget(name, width, height, filter);
        _temporaries.Add(t);
        _drawn.Remove(t);
        return t;
    }

    public void ReleaseTemporary(RenderTarget target)
    {
        if (!_temporaries.Remove(target)) return;
        if (_current == target) SetTarget(CameraTarget);
        _gpu.ReturnTarget(target);
    }

    public void SetTarget(RenderTarget target)
    {
        if (_current == target) return;
        RL.EndTextureMode();
        RL.BeginTextureMode(_gpu.TargetOf(target));
        _current = target;
    }

    public void Clear(Color color, bool clearDepth = true)
    {
        var t = _current ?? CameraTarget;
        if (clearDepth)
        {
            RL.ClearBackground(color.ToRaylib());
            _drawn[t] = default;
        }
        else
        {
            RL.DrawRectangle(0, 0, t.Width, t.Height, color.ToRaylib());
            _drawn.Remove(t);
        }
    }

    public void DrawRenderers(string passTag, int minQueue, int maxQueue)
    {
        var box = _world.Draw(_model, Camera, passTag, minQueue, maxQueue);
        var t = _current ?? CameraTarget;
        if (!_drawn.TryGetValue(t, out var area)) return;
        if (box is not { } b) _drawn.Remove(t);
        else if (b.Min.X <= b.Max.X && TextureArea(b.Min, b.Max) is { } drawn) _drawn[t] = Union(area, drawn);
        else if (b.Min.X <= b.Max.X) _drawn.Remove(t);
    }

    public RectF? DrawnArea(RenderTarget target) => _drawn.TryGetValue(target, out var area) ? area : null;

    /// <summary>The texture-coordinate rectangle a world box covers through the camera; null when part of it lies behind the camera.</summary>
    RectF? TextureArea(Vector3 min, Vector3 max)
    {
        var toClip = Camera.ViewMatrix * Camera.ProjectionMatrix;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1), toClip);
            if (clip.W <= 1e-6f) return null;
            var uv = (new Vector2(clip.X, clip.Y) / clip.W + Vector2.One) * 0.5f;
            lo = Vector2.Min(lo, uv);
            hi = Vector2.Max(hi, uv);
        }
        lo = Vector2.Clamp(lo, Vector2.Zero, Vector2.One);
        hi = Vector2.Clamp(hi, Vector2.Zero, Vector2.One);
        return hi.X > lo.X && hi.Y > lo.Y ? new RectF(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y) : default;
    }

    static RectF Union(RectF a, RectF b)
    {
        if (a.Width <= 0 || a.Height <= 0) return b;
        if (b.Width <= 0 || b.Height <= 0) return a;
        var lo = Vector2.Min(a.Min, b.Min);
        var hi = Vector2.Max(a.Max, b.Max);
        return new RectF(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    public void Blit(RenderTarget source, RenderTarget destination, Material? material) =>
        Blit(source, destination, material, new RectF(0, 0, 1, 1));

    public void Blit(RenderTarget source, RenderTarget destination, Material? material, RectF area)
    {
        if (source == destination && material?.Shader is { BlendsOver: true } && _gpu.ShaderOf(material.Shader) is { } over)
        {
            DrawOver(destination, material, over, area);
            return;
        }
        _drawn.Remove(destination);
        if (source == destination)
        {
            // The copy lies texel for texel under the quad that reads it back, so nearest sampling gives
            // the same colours as filtering, at a quarter of the texture reads.
            var copy = GetTemporary("_BlitCopy", source.Width, source.Height, FilterMode.Point);
            Copy(source, copy);
            Draw(copy, destination, material);
            ReleaseTemporary(copy);
            return;
        }
        Draw(source, destination, material);
    }

    /// <summary>An exact copy between targets of one size: a framebuffer blit costs a fraction of a textured full-screen quad.</summary>
    void Copy(RenderTarget source, RenderTarget destination)
    {
        SetTarget(destination);
        NativeRlgl.CopyColor(_gpu.TargetOf(source).Id, _gpu.TargetOf(destination).Id, destination.Width, destination.Height);
    }

    void Draw(RenderTarget source, RenderTarget destination, Material? material)
    {
        SetTarget(destination);
        var src = _gpu.TargetOf(source).Texture;
        var shader = _gpu.ShaderOf(material?.Shader);
        if (shader is { } s)
        {
            RL.BeginShaderMode(s);
            _binder.Bind(s, material!, _model);
            _binder.SetVec2(s, "_FrameSize", new Vector2(destination.Width, destination.Height));
        }
        var tint = material?.Color ?? Color.White;
        RL.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height),
            new Rectangle(0, 0, destination.Width, destination.Height), Vector2.Zero, 0, tint.ToRaylib());
        if (shader is not null) RL.EndShaderMode();
    }

    const int GlOne = 1, GlOneMinusSrcAlpha = 0x0303, GlSrcAlpha = 0x0302, GlFuncAdd = 0x8006;

    /// <summary>
    /// A blit onto its own source through a shader that lays premultiplied colour over the destination:
    /// drawn in place with premultiplied blending, which spares copying the whole target first. The
    /// quad carries the plain white texture, so the target is never bound while drawn into.
    /// </summary>
    void DrawOver(RenderTarget destination, Material material, Raylib_cs.Shader shader, RectF area)
    {
        // Whole destination pixels, so each covered pixel gets the texture coordinate the full quad would give it.
        int x0 = (int)MathF.Floor(area.X * destination.Width), x1 = (int)MathF.Ceiling(area.Max.X * destination.Width);
        int y0 = (int)MathF.Floor(area.Y * destination.Height), y1 = (int)MathF.Ceiling(area.Max.Y * destination.Height);
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, destination.Width); y1 = Math.Min(y1, destination.Height);
        if (x1 <= x0 || y1 <= y0) return;
        _drawn.Remove(destination);
        float u0 = (float)x0 / destination.Width, u1 = (float)x1 / destination.Width;
        float v0 = (float)y0 / destination.Height, v1 = (float)y1 / destination.Height;
        SetTarget(destination);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        RL.BeginShaderMode(shader);
        _binder.Bind(shader, material, _model);
        _binder.SetVec2(shader, "_FrameSize", new Vector2(destination.Width, destination.Height));
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Screen rows run down while v runs up; the negative source height flips it as for the whole quad.
        RL.DrawTexturePro(white, new Rectangle(u0, v0, u1 - u0, -(v1 - v0)),
            new Rectangle(x0, destination.Height - y1, x1 - x0, y1 - y0), Vector2.Zero, 0, Raylib_cs.Color.White);
        RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        // Back to the frame's blending: alpha blending for colour, coverage accumulation for alpha.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Gives back every temporary target and returns drawing to the camera target.</summary>
    public void Finish()
    {
        SetTarget(CameraTarget);
        while (_temporaries.Count > 0) ReleaseTemporary(_temporaries[0]);
    }
}
