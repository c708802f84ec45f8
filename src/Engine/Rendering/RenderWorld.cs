namespace BlobMerge.Engine;

/// <summary>
/// The rendering model of one host: the enabled renderers, the cameras, the render passes, global
/// shader state and the shader library. The window backend draws from it; headless, nothing draws.
/// </summary>
public sealed class RenderWorld : IEngineModule
{
    /// <summary>The pass tag of the main world pass.</summary>
    public const string ForwardPass = "Forward";

    readonly List<Renderer> _renderers = new();
    readonly List<IRenderCamera> _cameras = new();
    readonly List<RenderPass> _passes = new();
    readonly List<RenderFeature> _features = new();
    readonly List<RenderPass> _cameraPasses = new();
    readonly Logger _log;
    readonly Dictionary<int, object> _globalTextures = new();
    bool _sorted = true;

    RenderWorld(EngineHost host)
    {
        Shaders = new ShaderLibrary(host.Resources);
        _log = host.Log;
    }

    public static RenderWorld For(EngineHost host) => host.GetModule<RenderWorld>() ?? host.AddModule(new RenderWorld(host));

    public ShaderLibrary Shaders { get; }
    public HashSet<string> GlobalKeywords { get; } = new(StringComparer.Ordinal);

    /// <summary>The frame's clear colour when no camera draws.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public IReadOnlyList<IRenderCamera> Cameras => _cameras;
    public IReadOnlyList<RenderPass> Passes => _passes;

    public void AddCamera(IRenderCamera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    public void RemoveCamera(IRenderCamera camera) => _cameras.Remove(camera);

    /// <summary>Adds a pass; passes run by event, then in the order they were added.</summary>
    public void AddPass(RenderPass pass)
    {
        if (_passes.Contains(pass)) return;
        _passes.Add(pass);
        var ordered = _passes.OrderBy(p => p.Event).ToList();
        _passes.Clear();
        _passes.AddRange(ordered);
    }

    public void RemovePass(RenderPass pass) => _passes.Remove(pass);

    public IReadOnlyList<RenderFeature> Features => _features;

    /// <summary>Adds a feature and creates it; features enqueue their passes in the order they were added.</summary>
    public void AddFeature(RenderFeature feature)
    {
        if (_features.Contains(feature)) return;
        _features.Add(feature);
        feature.Create();
    }

    public void RemoveFeature(RenderFeature feature) => _features.Remove(feature);

    /// <summary>
    /// Runs one camera's passes after its world pass: the added passes and those the features enqueue,
    /// by event and then in order (a stable sort), each set up and executed, then all cleaned up. A
    /// pass that throws is logged and the frame goes on; drawing returns to the camera target after each.
    /// </summary>
    public void ExecutePasses(IRenderContext context)
    {
        _cameraPasses.Clear();
        _cameraPasses.AddRange(_passes);
        foreach (var feature in _features)
        {
            try { feature.AddRenderPasses(context, _cameraPasses); }
            catch (Exception e) { _log.Exception(e); }
        }
        StableSortByEvent(_cameraPasses);
        var camera = context.Camera;
        foreach (var pass in _cameraPasses)
        {
            if (pass.RequiresPostProcessing && !camera.PostProcessing) continue;
            try
            {
                pass.OnCameraSetup(context);
                pass.Execute(context);
            }
            catch (Exception e) { _log.Exception(e); }
            context.SetTarget(context.CameraTarget);
        }
        foreach (var pass in _cameraPasses)
        {
            try { pass.Cleanup(context); }
            catch (Exception e) { _log.Exception(e); }
        }
        _cameraPasses.Clear();
    }

    static void StableSortByEvent(List<RenderPass> passes)
    {
        for (var i = 1; i < passes.Count; i++)
        {
            var p = passes[i];
            var j = i - 1;
            for (; j >= 0 && passes[j].Event > p.Event; j--) passes[j + 1] = passes[j];
            passes[j + 1] = p;
        }
    }

    internal void Add(Renderer r)
    {
        _renderers.Add(r);
        _sorted = false;
    }

    internal void Remove(Renderer r) => _renderers.Remove(r);

    /// <summary>Every enabled renderer in draw order: sorting layer, sorting order, creation.</summary>
    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            if (!_sorted)
            {
                _renderers.Sort(static (a, b) =>
                {
                    var c = a.SortingLayer.CompareTo(b.SortingLayer);
                    if (c != 0) return c;
                    c = a.SortingOrder.CompareTo(b.SortingOrder);
                    return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
                });
                _sorted = true;
            }
            return _renderers;
        }
    }

    /// <summary>Call after changing a renderer's sorting layer or order.</summary>
    public void MarkOrderDirty() => _sorted = false;

    internal void SetGlobalTexture(int id, object? texture)
    {
        if (texture is null) _globalTextures.Remove(id);
        else if (texture is Texture or RenderTarget) _globalTextures[id] = texture;
        else throw new ArgumentException("A global texture is a Texture or a RenderTarget.", nameof(texture));
    }

    /// <summary>The texture bound to a name for every shader, or null.</summary>
    public object? GetGlobalTexture(int id) => _globalTextures.GetValueOrDefault(id);

    public IReadOnlyDictionary<int, object> GlobalTextures => _globalTextures;

    /// <summary>Cameras in the order they draw.</summary>
    public void GetDrawingCameras(List<IRenderCamera> result)
    {
        result.Clear();
        foreach (var c in _cameras)
            if (c.IsRendering) result.Add(c);
        result.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }
}
