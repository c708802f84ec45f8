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
    }

    public RenderTarget GetTemporary(string name, int width, int height, FilterMode filter)
    {
        var t = _gpu.RentTarget(name, width, height, filter);
        _temporaries.Add(t);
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
        if (clearDepth) RL.ClearBackground(color.ToRaylib());
        else
        {
            var t = _current ?? CameraTarget;
            RL.DrawRectangle(0, 0, t.Width, t.Height, color.ToRaylib());
        }
    }

    public void DrawRenderers(string passTag, int minQueue, int maxQueue) => _world.Draw(_model, Camera, passTag, minQueue, maxQueue);

    public void Blit(RenderTarget source, RenderTarget destination, Material? material)
    {
        if (source == destination && material?.Shader is { BlendsOver: true } && _gpu.ShaderOf(material.Shader) is { } over)
        {
            DrawOver(destination, material, over);
            return;
        }
        if (source == destination)
        {
            var copy = GetTemporary("_BlitCopy", source.Width, source.Height, source.Filter);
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
    void DrawOver(RenderTarget destination, Material material, Raylib_cs.Shader shader)
    {
        SetTarget(destination);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        RL.BeginShaderMode(shader);
        _binder.Bind(shader, material, _model);
        _binder.SetVec2(shader, "_FrameSize", new Vector2(destination.Width, destination.Height));
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.DrawTexturePro(white, new Rectangle(0, 0, 1, -1), new Rectangle(0, 0, destination.Width, destination.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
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
