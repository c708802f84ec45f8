/*
 * Checks the ray trace pass and the pass that mixes its result into the camera, mostly through the
 * command list kept by RecordingContext. A frame is run with RenderWorld.ExecutePasses, and the
 * tests then compare the recorded texts and blit areas. Most tests get both features from
 * GameSetup.Install; the ones about a missing shader and about cleanup add the features themselves
 * to control what is present. CameraContext lets a test swap the camera while recording as usual.
 */
using BlobMerge.Engine;
using BlobMerge.Testing;
using RenderPasses;
using Sorvelle;

namespace BlobMerge.Game.Tests.Presentation;

public class RaytracePassTests
{
    /// <summary>
    /// The width is the camera width times the scale, held to the maximum, and the height keeps the
    /// aspect ratio with its fraction dropped. For 1080 × 2340 at a half, 540 is cut to 460 and the
    /// height is 460 × 2340 / 1080 = 996.67, so 996. For 400 × 800 with a maximum of 150, 200 is
    /// cut to 150 and the height is 300.
    /// </summary>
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

    /// <summary>
    /// Full resolution skips both the scale and the cap: 1080 stays although it is far above 460.
    /// </summary>
    [Fact]
    public void Full_resolution_keeps_the_camera_size() =>
        Assert.Equal((1080, 2340), RaytraceRenderPass.TargetSize(1080, 2340, 0.5f, 460f, enabledFullResolution: true));

    [Fact]
    public void The_game_runs_the_ray_trace_pass_then_mixes_it_into_each_camera()
    {
        using var t = new TestHost();
        GameSetup.Install(t.Host);
        var world = RenderWorld.For(t.Host);
        var textureId = Shader.PropertyToID(RaytraceRenderPassFeature.TextureName);
        // Outside the passes the global texture is plain white. The same check after the frame
        // shows that the released temporary is no longer bound.
        Assert.Same(Texture.White, world.GetGlobalTexture(textureId));

        var context = new RecordingContext(t.Host, 1080, 2340);
        world.ExecutePasses(context);

        // The whole list is compared, so an extra command fails as well as a missing one. The
        // order matters: the target is cleared before the draw, and the mix reads it before it is
        // released. The size is the first case of the size test above.
        Assert.Equal(new[]
        {
            "temporary _RaytraceRenderTexture 460x996 Bilinear",
            "clear _RaytraceRenderTexture RGBA(0, 0, 0, 0) depth=True",
            "draw RaytraceOnly into _RaytraceRenderTexture queues 0-2500",
            "blit _CameraColorTexture -> _CameraColorTexture with GameKit/RaytraceMix reading _RaytraceRenderTexture",
            "release _RaytraceRenderTexture",
        }, context.Commands);
        Assert.Same(Texture.White, world.GetGlobalTexture(textureId));
        Assert.DoesNotContain(t.Messages, m => m.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_mix_covers_only_where_the_blobs_were_drawn_and_the_texel_its_filter_reaches()
    {
        using var t = new TestHost();
        GameSetup.Install(t.Host);
        // The context reports a drawn rectangle, in fractions of the target, for the ray trace
        // texture and null for another target.
        var context = new RecordingContext(t.Host, 1080, 2340)
        {
            DrawnAreas = target => target.Name == RaytraceRenderPassFeature.TextureName ? new RectF(0.25f, 0.5f, 0.5f, 0.25f) : null,
        };
        RenderWorld.For(t.Host).ExecutePasses(context);

        var area = Assert.Single(context.BlitAreas);
        // One texel of the 460 × 996 target. The area grows by a texel on each side, so its corner
        // moves by one and its size gains two: x is 0.25 - 1/460 = 0.24783 and the width is 0.5 +
        // 2/460 = 0.50435.
        float dx = 1f / 460, dy = 1f / 996;
        Assert.Equal(0.25f - dx, area.X, 5);
        Assert.Equal(0.5f - dy, area.Y, 5);
        Assert.Equal(0.5f + 2 * dx, area.Width, 5);
        Assert.Equal(0.25f + 2 * dy, area.Height, 5);
        Assert.Single(context.Commands, c => c.StartsWith("blit", StringComparison.Ordinal));
    }

    [Fact]
    public void No_blob_drawn_means_no_mix()
    {
        using var t = new TestHost();
        GameSetup.Install(t.Host);
        // A default rectangle has zero size. The draw is still issued, since its coverage is known
        // only afterwards, but there is nothing to mix.
        var context = new RecordingContext(t.Host, 720, 1280) { DrawnAreas = _ => default(RectF) };
        RenderWorld.For(t.Host).ExecutePasses(context);
        Assert.Contains(context.Commands, c => c.StartsWith("draw RaytraceOnly", StringComparison.Ordinal));
        Assert.DoesNotContain(context.Commands, c => c.StartsWith("blit", StringComparison.Ordinal));
    }

    [Fact]
    public void A_camera_without_post_processing_gets_the_ray_trace_but_no_mix()
    {
        using var t = new TestHost();
        GameSetup.Install(t.Host);
        // Only the camera differs from a normal recording; the commands are read from Inner.
        var context = new CameraContext(t.Host, new PlainCamera());
        RenderWorld.For(t.Host).ExecutePasses(context);
        Assert.Contains(context.Inner.Commands, c => c.StartsWith("draw RaytraceOnly", StringComparison.Ordinal));
        Assert.DoesNotContain(context.Inner.Commands, c => c.StartsWith("blit", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_mix_shader_the_error_is_logged_once_and_rendering_goes_on()
    {
        // The content folder is new and empty, so the mix shader cannot be found in it. The random
        // name keeps runs side by side apart.
        var content = Path.Combine(Path.GetTempPath(), "blobmerge-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder that also holds its data.
            using var host = new EngineHost(new EngineOptions { DataFolder = Path.Combine(content, "data"), ContentRoot = content, Headless = true, LogToConsole = false });
            var errors = new List<string>();
            // Subscribed before the features are added, because the missing shader may be reported
            // as soon as a feature is created.
            host.Log.MessageLogged += m => { if (m.Type == LogType.Error) errors.Add(m.Text); };
            var world = RenderWorld.For(host);
            world.AddFeature(new RaytraceRenderPassFeature());
            var mix = new RaytraceMixPostProcessRenderPassFeature();
            world.AddFeature(mix);
            // The feature still creates its pass, only without a material; the frames below have
            // to cope with that.
            Assert.Null(mix.pass!.material);

            var context = new RecordingContext(host, 720, 1280);
            for (var frame = 0; frame < 3; frame++) world.ExecutePasses(context);

            // One message covers the set-up and the three frames together, so a frame must not log
            // the error again.
            Assert.Equal(new[] { "not found shader." }, errors);
            Assert.Equal(3, context.Commands.Count(c => c.StartsWith("draw RaytraceOnly", StringComparison.Ordinal)));
            Assert.DoesNotContain(context.Commands, c => c.StartsWith("blit", StringComparison.Ordinal));
        }
        finally { Directory.Delete(content, recursive: true); }
    }

    [Fact]
    public void Cleanup_without_a_command_buffer_logs_and_releases_nothing()
    {
        // This test drives the pass by hand instead of through ExecutePasses, to be able to hand
        // the cleanup a null in place of the context.
        using var t = new TestHost();
        var feature = new RaytraceRenderPassFeature();
        RenderWorld.For(t.Host).AddFeature(feature);
        var context = new RecordingContext(t.Host, 720, 1280);
        var passes = new List<RenderPass>();
        feature.AddRenderPasses(context, passes);
        var pass = Assert.IsType<RaytraceRenderPass>(Assert.Single(passes));
        // Set-up takes the temporary target that the cleanup is to release.
        pass.OnCameraSetup(context);

        pass.OnCameraCleanup(null);

        Assert.Contains(t.Messages, m => m.Type == LogType.Error && m.Text == "Cleanup Error: cmd");
        Assert.DoesNotContain(context.Commands, c => c.StartsWith("release", StringComparison.Ordinal));
        // The failed cleanup must leave the pass still holding its target, or this second call
        // would have nothing to release.
        pass.OnCameraCleanup(context);
        Assert.Contains("release _RaytraceRenderTexture", context.Commands);
    }

    /// <summary>A recording context seen through another camera.</summary>
    sealed class CameraContext(EngineHost host, IRenderCamera camera) : IRenderContext
    {
        public RecordingContext Inner { get; } = new(host, 720, 1280);
        /// <summary>
        /// Stands in for the inner context's own camera. The members below forward to Inner, so
        /// that targets and commands land in its lists.
        /// </summary>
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
