/*
 * Checks the order in which RenderWorld runs render passes and that a throwing pass does not end
 * the frame. The test doubles write to one shared list of notes: a feature notes its creation, its
 * pass notes setup, execution and cleanup. The world collects the passes, orders them by Event and
 * calls them with a context that draws nothing, and the list is then compared whole.
 */
namespace BlobMerge.Engine.Tests.Rendering;

public class RenderFeatureTests
{
    sealed class NoteContext : IRenderContext
    {
        public IRenderCamera Camera { get; } = new OrthographicRenderView();
        public RenderTarget CameraTarget { get; } = new("_Camera", 64, 64);
        public RenderTarget GetTemporary(string name, int width, int height, FilterMode filter) => new(name, width, height, filter);
        public void ReleaseTemporary(RenderTarget target) { }
        public void SetTarget(RenderTarget target) { }
        public void Clear(Color color, bool clearDepth = true) { }
        public void DrawRenderers(string passTag, int minQueue, int maxQueue) { }
        public void Blit(RenderTarget source, RenderTarget destination, Material? material) { }
    }

    sealed class NotePass(string name, List<string> notes, bool throws = false) : RenderPass
    {
        public override void OnCameraSetup(IRenderContext context) => notes.Add("setup " + name);

        public override void Execute(IRenderContext context)
        {
            notes.Add("execute " + name);
            if (throws) throw new InvalidOperationException("pass failed");
        }

        public override void Cleanup(IRenderContext context) => notes.Add("cleanup " + name);
    }

    sealed class NoteFeature(Func<RenderPass> make, List<string> notes) : RenderFeature
    {
        RenderPass? _pass;
        public override void Create()
        {
            _pass = make();
            notes.Add("create");
        }

        /// <summary>
        /// Relies on Create having run, since the pass is made there; the same instance is handed
        /// over on each call.
        /// </summary>
        public override void AddRenderPasses(IRenderContext context, List<RenderPass> passes) => passes.Add(_pass!);
    }

    [Fact]
    public void Feature_passes_run_by_event_then_in_feature_order_and_a_failing_pass_does_not_stop_the_frame()
    {
        using var t = new TestHost();
        var notes = new List<string>();
        var world = RenderWorld.For(t.Host);
        // Added first yet expected last: the event decides, and the order of adding settles ties
        // such as the two passes at 550.
        world.AddPass(new NotePass("late", notes) { Event = RenderPassEvent.AfterRendering });
        world.AddFeature(new NoteFeature(() => new NotePass("first", notes, throws: true) { Event = 550 }, notes));
        world.AddFeature(new NoteFeature(() => new NotePass("second", notes) { Event = 550 }, notes));
        world.AddFeature(new NoteFeature(() => new NotePass("early", notes) { Event = 300 }, notes));
        Assert.Equal(new[] { "create", "create", "create" }, notes);
        notes.Clear();

        world.ExecutePasses(new NoteContext());

        // Setup and execute alternate per pass, while cleanup waits until the last pass has run.
        // The failing pass is cleaned up too.
        Assert.Equal(new[]
        {
            "setup early", "execute early", "setup first", "execute first", "setup second", "execute second",
            "setup late", "execute late", "cleanup early", "cleanup first", "cleanup second", "cleanup late",
        }, notes);
        // The exception ends up in the host's list and does not reach the caller.
        Assert.Single(t.Exceptions);
    }

}
