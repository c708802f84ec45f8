/*
 * Pins when components receive their hooks and when activation, destruction and failures become
 * visible to other code. The tests build objects under a fresh TestHost, advance whole frames with
 * Step, and mostly compare the journals of Probe components with an expected sequence. Awake and
 * enable run as an object is created or first activated, start waits for the next frame, and the
 * fixed, update and late phases then repeat. Destruction marks objects at the call but detaches
 * them at the end of the frame. The last tests show that a throwing hook is logged while the frame
 * continues.
 */
namespace BlobMerge.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_frame_order_with_start_before_the_first_update()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var a = new GameObject("a").AddComponent<Probe>();
        // One list for both probes records how their hooks interleave, which separate journals
        // could not show.
        a.Journal = journal;
        var b = new GameObject("b").AddComponent<Probe>();
        b.Journal = journal;
        Assert.Empty(journal); // journal attached after creation hooks; check frames only
        t.Step();
        // A phase finishes for both objects, in creation order, before the next phase begins.
        // Running a whole object at a time would put a.update before b.fixed.
        Assert.Equal(new[] { "a.start", "b.start", "a.fixed", "b.fixed", "a.update", "b.update", "a.late", "b.late" }, journal);
        journal.Clear();
        t.Step();
        Assert.Equal(new[] { "a.fixed", "b.fixed", "a.update", "b.update", "a.late", "b.late" }, journal);
    }

    [Fact]
    public void Template_copies_run_creation_hooks_after_the_whole_tree_is_built()
    {
        using var t = new TestHost();
        string? seenInAwake = null;
        // The factory sets OnAwake and Setting after AddComponent returns. If Awake ran inside
        // AddComponent, OnAwake would still be null and seenInAwake would stay null, so the hooks
        // have to wait until the factory is done.
        var prefab = new Prefab<Configured>("Thing", parent =>
        {
            var go = new GameObject("Thing");
            go.Transform.SetParent(parent, false);
            var c = go.AddComponent<Configured>();
            c.OnAwake = () => seenInAwake = c.Setting;
            c.Setting = "from template";
            return c;
        });
        var root = new GameObject("root");
        var copy = prefab.Instantiate(root.Transform);
        Assert.Equal("from template", seenInAwake);
        Assert.Equal("Thing", copy.GameObject.Name);
        Assert.Same(root.Transform, copy.Transform.Parent);
    }

    sealed class Configured : Component
    {
        public string Setting = "";
        public Action? OnAwake;
        protected override void Awake() => OnAwake?.Invoke();
    }

    [Fact]
    public void Inactive_objects_get_creation_hooks_at_first_activation_and_no_updates()
    {
        using var t = new TestHost();
        var go = new GameObject("x");
        // Deactivating before AddComponent matters: on an active object awake and enable would
        // already be in the journal.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        t.Step(2);
        Assert.Empty(p.Journal);
        go.SetActive(true);
        // No Step lies between activation and this check, so awake and enable run inside
        // SetActive, while start is left to the next frame.
        Assert.Equal(new[] { "x.awake", "x.enable" }, p.Journal);
        t.Step();
        Assert.Contains("x.start", p.Journal);
        Assert.Contains("x.update", p.Journal);
        go.SetActive(false);
        Assert.Equal("x.disable", p.Journal[^1]);
    }

    [Fact]
    public void Deactivating_a_parent_disables_descendants()
    {
        using var t = new TestHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var p = child.AddComponent<Probe>();
        t.Step();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own flag and survives the parent's change; ActiveInHierarchy
        // also takes the ancestors into account.
        Assert.True(child.ActiveSelf);
        p.Journal.Clear();
        t.Step();
        Assert.Empty(p.Journal);
        parent.SetActive(true);
        // Awake and start already ran in the first frame, so reactivation brings back enable
        // alone.
        Assert.Equal(new[] { "child.enable" }, p.Journal);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_call_and_leaves_the_hierarchy_at_the_end_of_the_frame()
    {
        using var t = new TestHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var p = child.AddComponent<Probe>();
        // Created after the child's probe, so in the frame below the child has already updated
        // when this one destroys it.
        var other = new GameObject("other").AddComponent<Probe>();
        t.Step();
        p.Journal.Clear();

        other.OnUpdate = () =>
        {
            EngineObject.Destroy(child);
            Assert.True(child.IsDestroyed);
            Assert.True(p.IsDestroyed);
            Assert.True(p.DestroyCancellationToken.IsCancellationRequested);
            Assert.Single(parent.Transform.Children); // still there until the end of the frame
            // The component search already skips the destroyed child, although the Children list
            // above still holds it. Code that walks Children during a frame must expect destroyed
            // entries.
            Assert.Empty(parent.GetComponentsInChildren<Probe>());
        };
        t.Step();
        // child updates before 'other' in creation order; after the destroy call it gets nothing but its end hooks
        Assert.Equal(new[] { "child.fixed", "child.update", "child.disable", "child.destroy" }, p.Journal);
        Assert.Empty(parent.Transform.Children);
    }

    [Fact]
    public void Destroying_one_component_keeps_its_object()
    {
        using var t = new TestHost();
        var go = new GameObject("go");
        var p = go.AddComponent<Probe>();
        var keep = go.AddComponent<Runner>();
        t.Step();
        EngineObject.Destroy(p);
        // The lookup stops finding the component at once; the frame that follows is what lets the
        // Components count below drop to one.
        Assert.Null(go.GetComponent<Probe>());
        t.Step();
        Assert.False(go.IsDestroyed);
        Assert.Same(keep, go.GetComponent<Runner>());
        Assert.Single(go.Components);
    }

    [Fact]
    public void Components_among_descendants_come_in_hierarchy_order()
    {
        using var t = new TestHost();
        GameObject Make(string name, GameObject? parent)
        {
            var go = new GameObject(name);
            if (parent is not null) go.Transform.SetParent(parent.Transform);
            go.AddComponent<Runner>();
            return go;
        }
        var root = Make("root", null);
        var a = Make("a", root);
        Make("a1", a);
        var b = Make("b", root);
        // Only b1 is inactive, so b itself stays in both results and b1 shows up just when
        // inactive objects are asked for.
        Make("b1", b).SetActive(false);
        Make("c", root);

        string Names(bool inactive) => string.Join(",", root.GetComponentsInChildren<Runner>(inactive).Select(r => r.GameObject.Name));
        // The order is depth first: a1 comes before b because a's subtree is finished before its
        // next sibling.
        Assert.Equal("root,a,a1,b,c", Names(false));
        Assert.Equal("root,a,a1,b,b1,c", Names(true));
        // Moving b to the front takes its subtree along, so the order follows sibling positions
        // and not creation.
        b.Transform.SetAsFirstSibling();
        Assert.Equal("root,b,a,a1,c", Names(false));
    }

    [Fact]
    public void Exceptions_in_hooks_are_logged_with_their_trace_and_the_frame_goes_on()
    {
        using var t = new TestHost();
        var bad = new GameObject("bad").AddComponent<Probe>();
        // The throwing probe is created first, so the good probe's entries prove that hooks after
        // the failure still run. It throws once a frame, which gives two log entries for two
        // frames.
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        var good = new GameObject("good").AddComponent<Probe>();
        t.Step(2);
        Assert.Equal(2, good.Journal.Count(e => e == "good.update"));
        Assert.Equal(2, good.Journal.Count(e => e == "good.late"));
        var logged = t.Exceptions.ToList();
        Assert.Equal(2, logged.Count);
        Assert.Contains("boom", logged[0].Text);
        // The stack frame of the lambda contains the name of this method, so finding it shows that
        // the trace reaches the place of the throw.
        Assert.Contains(nameof(Exceptions_in_hooks_are_logged_with_their_trace_and_the_frame_goes_on), logged[0].StackTrace);
    }

    sealed class FailingModule : IEngineModule
    {
        public int Renders;

        public void OnRender()
        {
            // Counted before the throw, so the number tells how often the hook was called and not
            // how often it succeeded.
            Renders++;
            throw new InvalidOperationException("no window");
        }
    }

    sealed class FailingStart : Component
    {
        /// <summary>
        /// Two nested inner exceptions make a chain of three, enough to show that logging follows
        /// inner exceptions beyond the first.
        /// </summary>
        protected override void Start() =>
            throw new InvalidOperationException("start failed", new FormatException("bad number", new IOException("disk gone")));
    }

    [Fact]
    public void A_failing_hook_is_logged_with_its_owner_the_hook_and_every_inner_exception()
    {
        using var t = new TestHost();
        var module = t.Host.AddModule(new FailingModule());
        var go = new GameObject("player");
        go.AddComponent<FailingStart>();
        // Renamed after the component was added: the log must read the name at the time of the
        // failure, not one stored at creation.
        go.Name = "renamed player";
        var after = new GameObject("after").AddComponent<Probe>();
        t.Step(2);

        Assert.Equal(2, module.Renders);
        Assert.Equal(2, after.Journal.Count(e => e == "after.update"));
        var logged = t.Exceptions.Select(m => m.Text).ToList();
        // Start fails once and is not retried, while OnRender fails in both frames, hence 1 + 2 =
        // 3 entries. In the first frame start comes before rendering, which fixes their order.
        Assert.Equal(
            [
                "InvalidOperationException: start failed [FailingStart.Start on 'renamed player'] ---> FormatException: bad number ---> IOException: disk gone",
                "InvalidOperationException: no window [FailingModule.OnRender]",
                "InvalidOperationException: no window [FailingModule.OnRender]",
            ], logged);
    }
}
