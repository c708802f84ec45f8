using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.Tests;
using RenderPasses;
using Sorvelle;

namespace BlobMerge.Game.Tests.Presentation;

/// <summary>Records the commands the passes issue, and which texture the mix would read at each blit.</summary>
sealed class RecordingContext : IRenderContext
{
    readonly EngineHost _host;

    public RecordingContext(EngineHost host, int width, int height, bool postProcessing = true)
    {
        _host = host;
        Camera = new OrthographicRenderView();
        PostProcessing = postProcessing;
        CameraTarget = new RenderTarget("_CameraColorTexture", width, height);
    }

    public bool PostProcessing { get; }
    public IRenderCamera Camera { get; }
    public RenderTarget CameraTarget { get; }
    public List<string> Commands { get; } = new();
    public RenderTarget? Current { get; private set; }

    public RenderTarget GetTemporary(string name, int width, int height, FilterMode filter)
    {
        Commands.Add($"temporary {name} {width}x{height} {filter}");
        return new RenderTarget(name, width, height, filter);
    }

    public void ReleaseTemporary(RenderTarget target) => Commands.Add($"release {target.Name}");
    public void SetTarget(RenderTarget target) => Current = target;
    public void Clear(Color color, bool clearDepth = true) => Commands.Add($"clear {Current?.Name} {color} depth={clearDepth}");

    public void DrawRenderers(string passTag, int minQueue, int maxQueue) =>
        Commands.Add($"draw {passTag} into {Current?.Name} queues {minQueue}-{maxQueue}");

    public void Blit(RenderTarget source, RenderTarget destination, Material? material)
    {
        var bound = RenderWorld.For(_host).GetGlobalTexture(Shader.PropertyToID(RaytraceRenderPassFeature.TextureName));
        var name = bound switch { RenderTarget t => t.Name, Texture t => "texture " + t.Name, _ => "none" };
        Commands.Add($"blit {source.Name} -> {destination.Name} with {material?.Shader.Name} reading {name}");
    }
}

/// <summary>A camera without post-processing.</summary>
sealed class PlainCamera : IRenderCamera
{
    public Matrix4x4 ViewMatrix => Matrix4x4.Identity;
    public Matrix4x4 ProjectionMatrix => Matrix4x4.Identity;
    public Color BackgroundColor => Color.Black;
    public bool PostProcessing => false;
}

public class RaytracePassTests
{
    [Theory]
    [InlineData(1080, 2340, 0.5f, 460f, 460, 996)]
    [InlineData(720, 1280, 0.5f, 460f, 360, 640)]
    [InlineData(400, 800, 0.8f, 460f, 200, 400)] // scales above a half act as a half
    [InlineData(400, 800, 0.5f, 460f, 200, 400)]
    [InlineData(400, 800, 0.5f, 150f, 150, 300)]
    [InlineData(2000, 3000, 0.5f, 1000f, 460, 690)] // never above 460 across, whatever the maximum
    [InlineData(1, 1, 0.5f, 460f, 1, 1)]            // at least one pixel
    public void TargetSizeFollowsTheCameraTarget(int w, int h, float scale, float max, int ew, int eh)
    {
        Assert.Equal((ew, eh), RaytraceRenderPass.TargetSize(w, h, scale, max, enabledFullResolution: false));
    }

    [Fact]
    public void FullResolutionKeepsTheCameraSize() =>
        Assert.Equal((1080, 2340), RaytraceRenderPass.TargetSize(1080, 2340, 0.5f, 460f, enabledFullResolution: true));

    [Fact]
    public void TheGameRunsTheRayTracePassThenMixesItIntoEachCamera()
    {
        using var t = new TestHost();
        GameSetup.Install(t.Host);
        var world = RenderWorld.For(t.Host);
        var textureId = Shader.PropertyToID(RaytraceRenderPassFeature.TextureName);
        Assert.Same(Texture.White, world.GetGlobalTexture(textureId));

        var context = new RecordingContext(t.Host, 1080, 2340);
        world.ExecutePasses(context);

        Assert.Equal(new[]
        {
            "temporary _RaytraceRenderTexture 460x996 Point",
            "clear _RaytraceRenderTexture RGBA(0, 0, 0, 0) depth=True",
            "draw RaytraceOnly into _RaytraceRenderTexture queues 0-2500",
            "blit _CameraColorTexture -> _CameraColorTexture with GameKit/RaytraceMix reading _RaytraceRenderTexture",
            "release _RaytraceRenderTexture",
        }, context.Commands);
        Assert.Same(Texture.White, world.GetGlobalTexture(textureId));
        Assert.DoesNotContain(t.Messages, m => m.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void ACameraWithoutPostProcessingGetsTheRayTraceButNoMix()
    {
        using var t = new TestHost();
        GameSetup.Install(t.Host);
        var context = new CameraContext(t.Host, new PlainCamera());
        RenderWorld.For(t.Host).ExecutePasses(context);
        Assert.Contains(context.Inner.Commands, c => c.StartsWith("draw RaytraceOnly", StringComparison.Ordinal));
        Assert.DoesNotContain(context.Inner.Commands, c => c.StartsWith("blit", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutTheMixShaderTheErrorIsLoggedOnceAndRenderingGoesOn()
    {
        var content = Path.Combine(Path.GetTempPath(), "blobmerge-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        try
        {
            using var host = new EngineHost(new EngineOptions { DataFolder = Path.Combine(content, "data"), ContentRoot = content, Headless = true, LogToConsole = false });
            var errors = new List<string>();
            host.Log.MessageLogged += m => { if (m.Type == LogType.Error) errors.Add(m.Text); };
            var world = RenderWorld.For(host);
            world.AddFeature(new RaytraceRenderPassFeature());
            var mix = new RaytraceMixPostProcessRenderPassFeature();
            world.AddFeature(mix);
            Assert.Null(mix.pass!.material);

            var context = new RecordingContext(host, 720, 1280);
            for (var frame = 0; frame < 3; frame++) world.ExecutePasses(context);

            Assert.Equal(new[] { "not found shader." }, errors);
            Assert.Equal(3, context.Commands.Count(c => c.StartsWith("draw RaytraceOnly", StringComparison.Ordinal)));
            Assert.DoesNotContain(context.Commands, c => c.StartsWith("blit", StringComparison.Ordinal));
        }
        finally { Directory.Delete(content, recursive: true); }
    }

    [Fact]
    public void CleanupWithoutACommandBufferLogsAndReleasesNothing()
    {
        using var t = new TestHost();
        var feature = new RaytraceRenderPassFeature();
        RenderWorld.For(t.Host).AddFeature(feature);
        var context = new RecordingContext(t.Host, 720, 1280);
        var passes = new List<RenderPass>();
        feature.AddRenderPasses(context, passes);
        var pass = Assert.IsType<RaytraceRenderPass>(Assert.Single(passes));
        pass.OnCameraSetup(context);

        pass.OnCameraCleanup(null);

        Assert.Contains(t.Messages, m => m.Type == LogType.Error && m.Text == "Cleanup Error: cmd");
        Assert.DoesNotContain(context.Commands, c => c.StartsWith("release", StringComparison.Ordinal));
        pass.OnCameraCleanup(context);
        Assert.Contains("release _RaytraceRenderTexture", context.Commands);
    }

    /// <summary>A recording context seen through another camera.</summary>
    sealed class CameraContext(EngineHost host, IRenderCamera camera) : IRenderContext
    {
        public RecordingContext Inner { get; } = new(host, 720, 1280);
        public IRenderCamera Camera => camera;
        public RenderTarget CameraTarget => Inner.CameraTarget;
        public RenderTarget GetTemporary(string name, int width, int height, FilterMode filter) => Inner.GetTemporary(name, width, height, filter);
        public void ReleaseTemporary(RenderTarget target) => Inner.ReleaseTemporary(target);
        public void SetTarget(RenderTarget target) => Inner.SetTarget(target);
        public void Clear(Color color, bool clearDepth = true) => Inner.Clear(color, clearDepth);
        public void DrawRenderers(string passTag, int minQueue, int maxQueue) => Inner.DrawRenderers(passTag, minQueue, maxQueue);
        public void Blit(RenderTarget source, RenderTarget destination, Material? material) => Inner.Blit(source, destination, material);
    }
}

public class BlobMaterialTests
{
    [Fact]
    public void TheBlobTemplateDrawsOnlyInTheRayTracePass()
    {
        using var t = new TestHost();
        GameSetup.Install(t.Host);
        var material = Resources.Load<Material>(BlobRenderMan.TemplateMaterialPath)!;
        Assert.Equal(BlobMaterials.BlobShaderName, material.Shader.Name);
        Assert.True(material.Shader.HasPass(RaytraceRenderPass.ShaderTag));
        Assert.False(material.Shader.HasPass(RenderWorld.ForwardPass));
        Assert.NotNull(Shader.Find(RaytracePostProcessPass.ShaderName));
    }

    [Fact]
    public void EachBubbleQuadCoversItsBlendMarginAndCarriesItsCentre()
    {
        using var t = new TestHost();
        GameSetup.Install(t.Host);
        var ball = BallTemplate.Prefab.Instantiate();
        ball.SetEnablePhysics(false);
        ball.Transform.Position = new Vector3(1.5f, -2f, 0);
        t.Step();

        var mesh = ball.GetComponent<MeshFilter>()!.Mesh!;
        Assert.All(mesh.UV, uv => Assert.Equal(new Vector2(1.5f, -2f), uv));
        // Every edge of the fan stays outside the circle of radius (1 + margin) × radius.
        var inner = BallTemplate.Radius * (1 + BlobQuad.Margin);
        var v = mesh.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            var a = new Vector2(v[i].X, v[i].Y);
            var b = new Vector2(v[(i + 1) % v.Length].X, v[(i + 1) % v.Length].Y);
            var edge = Vector2.Normalize(b - a);
            var distance = MathF.Abs(a.X * edge.Y - a.Y * edge.X);
            Assert.True(distance >= inner - 1e-5f, $"edge {i} lies {distance} from the centre");
        }
        Assert.Equal((v.Length - 2) * 3, mesh.Triangles.Length);

        ball.Transform.Position = new Vector3(-3f, 4f, 0);
        t.Step();
        Assert.All(mesh.UV, uv => Assert.Equal(new Vector2(-3f, 4f), uv));
    }
}
