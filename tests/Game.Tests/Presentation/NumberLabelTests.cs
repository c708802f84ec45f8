/*
 * Walks BallNumbersView through the life of its labels: handing out, collecting, hiding with a
 * shrink, and handing out again. The view is wired by hand under a bare canvas, and each ball
 * comes from Prepared. The stages share one view and one pool, so the counts of each stage build
 * on the stage before.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Presentation;

public class NumberLabelTests
{
    [Fact]
    public void Labels_come_from_a_pool_named_by_index_and_are_reused_after_collection()
    {
        using var t = new TestHost();
        // GameSetup.Install is not run here, so the physics module is requested directly before
        // the first ball is instantiated.
        Physics2DModule.Of(t.Host);
        var canvas = GameObject.CreateUi("canvas");
        var view = canvas.AddComponent(new BallNumbersView { _root = canvas.RectTransform, _ballTextTemplate = MainSceneBuilder.NumberLabelTemplate });
        view.Initialize(null);
        var balls = Enumerable.Range(0, 3).Select(_ => Prepared()).ToList();
        foreach (var b in balls) view.CreateNumber(b);
        // Asking again for a ball that already has a label must not take a second one; the list
        // below stays at three names.
        view.CreateNumber(balls[0]);
        Assert.Equal(new[] { "BallNumber_0", "BallNumber_1", "BallNumber_2" }, view.pooled.Select(l => l.GameObject.Name));

        view.CollectAll();
        foreach (var b in Enumerable.Range(0, 3).Select(_ => Prepared())) view.CreateNumber(b);
        Assert.Equal(3, view.pooled.Count);

        // A label still shrinking away is in use: a new bubble gets another one.
        var leaving = view.ballTexts.First();
        view.HideText(leaving.Key);
        var fresh = Prepared();
        view.CreateNumber(fresh);
        Assert.NotSame(leaving.Value, view.ballTexts[fresh]);
        Assert.Equal(4, view.pooled.Count);
        // Twenty steps are enough for the shrink to end and the label to become free.
        t.Step(20);
        Assert.False(leaving.Value.IsUse());

        // A label collected mid-shrink and handed out again is not hidden later by the old shrink.
        var other = view.ballTexts.First(p => p.Key != fresh);
        view.HideText(other.Key);
        // Three steps stop partway through the shrink, so CollectAll has to restore the scale
        // itself.
        t.Step(3);
        view.CollectAll();
        Assert.Equal(Vector3.One, other.Value._root.LocalScale);
        // Asking for as many labels as the pool holds makes sure the one collected mid-shrink is
        // handed out again. The 30 steps then outlast the old shrink.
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
