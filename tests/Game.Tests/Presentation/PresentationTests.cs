/*
 * Tests the parts between the game's logic and the screen: pointer input, number labels, sound
 * playback and blob groups. Each class drives its subject directly inside a TestHost, which
 * supplies steps, messages and recorded exceptions. Input tests send pointer events by hand and
 * read the poller's state before and after ClearInput. Label, sound and blob tests then check what
 * is left in the pool, the playing voices and the materials.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.Tests;
using BlobMerge.Engine.UI;
using GameKit.Scripts.Models;
using GameKit.Scripts.Presentations;
using GameKit.Scripts.Views.Ui;
using Sorvelle;

namespace BlobMerge.Game.Tests.Presentation;

public class ScreenInputPollerTests
{
    /// <summary>
    /// The host is returned along with the poller so that the caller can dispose it when the test
    /// ends. The 1080x1920 rectangle is the size that the expected values are worked out from.
    /// </summary>
    static (TestHost, ScreenInputPoller) Poller(ScreenInputPoller.NormalizeBase normalizeBase)
    {
        var t = new TestHost();
        var go = GameObject.CreateUi("input");
        go.RectTransform.SizeDelta = new Vector2(1080, 1920);
        var poller = go.AddComponent<ScreenInputPoller>();
        poller.Initialize(normalizeBase);
        return (t, poller);
    }

    static PointerEventData Event(float x, float y, float dx = 0, float dy = 0, float px = 0, float py = 0)
    {
        var e = new PointerEventData();
        // Reflection can call a property setter that is not public, so the test can fill in an
        // event without the engine's input code.
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Position))!.SetValue(e, new Vector2(x, y));
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Delta))!.SetValue(e, new Vector2(dx, dy));
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.PressPosition))!.SetValue(e, new Vector2(px, py));
        return e;
    }

    [Theory]
    [InlineData(ScreenInputPoller.NormalizeBase.ScreenWidth, 108, 192, 0.1f, 0.17778f)]
    [InlineData(ScreenInputPoller.NormalizeBase.ScreenSize, 108, 192, 0.1f, 0.1f)]
    [InlineData(ScreenInputPoller.NormalizeBase.ScreenHeight, 192, 192, 0.1f, 0.1f)]
    [InlineData(ScreenInputPoller.NormalizeBase.ScreenWidth, -5000, 5000, -1f, 1f)]
    public void DragDeltasAreNormalisedByTheChosenSideAndClamped(ScreenInputPoller.NormalizeBase b, float dx, float dy, float nx, float ny)
    {
        var (t, poller) = Poller(b);
        using (t)
        {
            poller.OnDrag(Event(10, 10, dx, dy));
            Assert.Equal(nx, poller.normalizedDelta.X, 4);
            Assert.Equal(ny, poller.normalizedDelta.Y, 4);
        }
    }

    [Fact]
    public void ATapWithinOneWindowAndAHeldPressReadAsTheBoardExpects()
    {
        var (t, poller) = Poller(ScreenInputPoller.NormalizeBase.ScreenWidth);
        using (t)
        {
            // Press and release arrive before any ClearInput, so both flags must show at once, or
            // a quick tap would be lost. The position is that of the release.
            poller.OnPointerDown(Event(10, 20));
            poller.OnPointerUp(Event(11, 21));
            Assert.True(poller.pointerDown && poller.pointerUp);
            Assert.False(poller.pressing);
            Assert.Equal(new Vector2(11, 21), poller.screenPosition);
            poller.ClearInput();
            Assert.Equal(Vector2.Zero, poller.screenPosition);
            Assert.False(poller.pointerDown);

            poller.OnPointerDown(Event(5, 6));
            // Clearing during a held press drops only the one-time down flag; pressing and the
            // position must survive until the press ends.
            poller.ClearInput();
            Assert.False(poller.pointerDown);
            Assert.True(poller.pressing);
            Assert.Equal(new Vector2(5, 6), poller.screenPosition);

            poller.OnDrag(Event(50, 60, 1, 1, 5, 6));
            poller.OnEndDrag(Event(70, 80, 1, 1, 5, 6));
            // The vector runs from the press position to the last event: (70, 80) - (5, 6) = (65,
            // 74).
            Assert.Equal(new Vector2(65, 74), poller.dragVector);
            poller.ClearInput();
            Assert.Equal(Vector2.Zero, poller.dragVector);
            Assert.Equal(Vector2.Zero, poller.normalizedDragVector);
            // The position was kept while the press was held, but it goes back to zero here
            // without an OnPointerUp, because the drag has ended.
            Assert.Equal(Vector2.Zero, poller.screenPosition);
        }
    }
}

public class NumberLabelTests
{
    [Fact]
    public void LabelsComeFromAPoolNamedByIndexAndAreReusedAfterCollection()
    {
        using var t = new TestHost();
        Physics2DModule.Of(t.Host);
        var canvas = GameObject.CreateUi("canvas");
        var view = canvas.AddComponent<BallNumbersView>();
        view._root = canvas.RectTransform;
        view._ballTextTemplate = MainScene.NumberLabelTemplate;
        view.Initialize(null);
        var balls = Enumerable.Range(0, 3).Select(_ => Prepared()).ToList();
        foreach (var b in balls) view.CreateNumber(b);
        // The first ball already has a label, so this repeated call must not add a BallNumber_3.
        view.CreateNumber(balls[0]);
        Assert.Equal(new[] { "BallNumber_0", "BallNumber_1", "BallNumber_2" }, view.pooled.Select(l => l.GameObject.Name));

        view.CollectAll();
        // These are new balls, so an unchanged pool size shows that the labels, not the old ball
        // entries, are reused.
        foreach (var b in Enumerable.Range(0, 3).Select(_ => Prepared())) view.CreateNumber(b);
        Assert.Equal(3, view.pooled.Count);

        // A label still shrinking away is in use: a new bubble gets another one.
        var leaving = view.ballTexts.First();
        view.HideText(leaving.Key);
        var fresh = Prepared();
        // The label being hidden cannot be taken yet, so the pool grows from three to four.
        view.CreateNumber(fresh);
        Assert.NotSame(leaving.Value, view.ballTexts[fresh]);
        Assert.Equal(4, view.pooled.Count);
        t.Step(20);
        Assert.False(leaving.Value.IsUse());

        // A label collected mid-shrink and handed out again is not hidden later by the old shrink.
        var other = view.ballTexts.First(p => p.Key != fresh);
        view.HideText(other.Key);
        // Three steps stop partway through the shrink, which is what makes the scale check after
        // CollectAll meaningful: collecting must restore full size.
        t.Step(3);
        view.CollectAll();
        Assert.Equal(Vector3.One, other.Value._root.LocalScale);
        // One ball per label takes the whole pool, including the one whose shrink was cut short;
        // 30 steps give a leftover shrink time to show itself.
        foreach (var b in Enumerable.Range(0, view.pooled.Count).Select(_ => Prepared())) view.CreateNumber(b);
        t.Step(30);
        Assert.All(view.pooled, label => Assert.True(label.IsUse()));
    }

    static Ball Prepared()
    {
        var ball = BallTemplate.Prefab.Instantiate();
        ball.Initialize();
        ball.Prepare();
        return ball;
    }
}

public class SoundPlayerTests
{
    /// <summary>
    /// The lower-case parameter names become the properties through which the record implements
    /// ISoundInfo&lt;Sound&gt;.
    /// </summary>
    sealed record Entry(Sound id, AudioClip? clip) : ISoundInfo<Sound>;

    [Fact]
    public void TheLaterEntryWinsAndAnUnknownKeyWarnsWithoutSound()
    {
        using var t = new TestHost();
        var first = AudioClip.Create("first", new float[100], 1, 44100);
        var second = AudioClip.Create("second", new float[100], 1, 44100);
        // Both entries share one key, so the name of the clip that plays tells which of them the
        // model kept.
        var model = new SoundModel<Sound>([new Entry(Sound.Merged, first), new Entry(Sound.Merged, second)]);
        var source = new GameObject("source").AddComponent<AudioSource>();
        var player = new SoundPlayer<Sound>(source, model);
        player.PlayOnShot(Sound.Merged, 0.5f);
        player.PlayOnShot(Sound.Tapped, 1f);
        Assert.Equal(new[] { "second" }, AudioSystem.For(t.Host).Voices.Select(v => v.Clip.Name));
        // Still 0.5, not the 1 passed with the unknown key: that call returns without touching the
        // source.
        Assert.Equal(0.5f, source.Volume);
        Assert.Contains(t.Messages, m => m.Type == LogType.Warning && m.Text == "[SoundPlayer] 未定義のKeyです: Tapped");

        // A null model is allowed: playing then logs a message instead of throwing.
        new SoundPlayer<Sound>(source, null).PlayOnShot(Sound.Merged, 1f);
        Assert.Contains(t.Messages, m => m.Text == "SoundModelがありません");

        EngineObject.Destroy(source.GameObject);
        player.PlayOnShot(Sound.Merged, 1f); // a delayed sound after its scene is gone: nothing happens
        Assert.Empty(t.Exceptions);
    }
}

public class BlobGroupTests
{
    /// <summary>
    /// The blob keeps the material it is given, so a test can check that joining a group hands over
    /// that group's own instance.
    /// </summary>
    sealed class FakeBlob(bool valid, float x) : IBlob
    {
        public Material? Material;
        public bool enabledBlobRender => valid;
        public void SetBlobMaterial(Material material) => Material = material;
        public Vector3 GetPosition() => new(x, 0, 0);
        public float GetRadius() => 0.5f;
        public Vector4 GetColor() => new(x, 0, 0, 1);
    }

    /// <summary>
    /// Red equals the entry's index, which lets color.X identify the palette entry.
    /// </summary>
    static IReadOnlyList<ColorModel.Info> Palette(int n) =>
        Enumerable.Range(0, n).Select(i => new ColorModel.Info(new Vector4(i, 0, 0, 1))).ToList();

    [Fact]
    public void OnlyValidMembersAreUploadedAtMostAHundredToTheArraysAndAllToTheSphereList()
    {
        using var t = new TestHost();
        var group = new BlobRenderMan(Vector4.One, 1);
        var a = new FakeBlob(true, 1);
        group.AddBlob(a);
        group.AddBlob(new FakeBlob(false, 2));
        group.AddBlob(new FakeBlob(true, 3));
        // The invalid blob at x = 2 is left out and the valid ones close up, so x = 3 lands at
        // index 1.
        group.UpdateRender();
        Assert.Same(group.material, a.Material);
        Assert.Equal(2, group.material.GetInt(BlobRenderMan.ShaderTagSphereCount));
        var spheres = group.material.GetVectorArray(BlobRenderMan.ShaderTagSpheres);
        Assert.Equal(new Vector4(1, 0, 0, 0.5f), spheres[0]);
        Assert.Equal(new Vector4(3, 0, 0, 0.5f), spheres[1]);
        var full = new BlobRenderMan(Vector4.One, 2);
        for (var i = 0; i < 101; i++) full.AddBlob(new FakeBlob(true, i));
        full.UpdateRender();
        Assert.Equal(100, full.material.GetInt(BlobRenderMan.ShaderTagSphereCount));
        Assert.Equal(99f, full.material.GetVectorArray(BlobRenderMan.ShaderTagSpheres)[99].X);

        // The renderer's sphere list holds every valid member, so the 101st is drawn too.
        Assert.Same(full.sphereList, full.material.SphereList);
        Assert.Equal(101, full.sphereList.Count);
        Assert.Equal(100f, full.sphereList.Spheres[100].X);
        Assert.Equal(2, group.sphereList.Count);
    }

    [Fact]
    public void EmptiedGroupsAreReusedWithTheirColourAndListedOnce()
    {
        using var t = new TestHost();
        var manager = new BlobRenderManager(Palette(5));
        var one = new FakeBlob(true, 0);
        manager.AddBlob(1, one);
        manager.AddBlob(2, new FakeBlob(true, 0));
        Assert.Equal(0f, manager.GetRenderMan(1).color.X);
        Assert.Equal(1f, manager.GetRenderMan(2).color.X);
        var group1 = manager.GetRenderMan(1);
        // The group object outlives its last blob and waits for the next new number, which is 3
        // here.
        manager.RemoveBlob(one);
        manager.AddBlob(3, new FakeBlob(true, 0));
        Assert.Same(group1, manager.GetRenderMan(3));
        Assert.Equal(0f, manager.GetRenderMan(3).color.X);
        Assert.Equal(2, manager.list.Count);

        // Numbers 2 and 3 hold the first two groups, so 4 to 7 create four more. The sixth has
        // list index 5, and 5 mod 5 is palette entry 0.
        for (var n = 4; n <= 7; n++) manager.AddBlob(n, new FakeBlob(true, 0));
        Assert.Equal(0f, manager.GetRenderMan(7).color.X); // sixth active group wraps to entry 0
        Assert.Equal(6, manager.list.Count);
        Assert.Empty(t.Exceptions);
    }
}
