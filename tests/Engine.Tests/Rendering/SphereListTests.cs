/*
 * Checks the index search of SphereList against a plain loop over its spheres. Scattered builds a
 * repeatable random list, and ByHand works out the expected answer from the same reach rule. The
 * other tests use small hand-placed lists to cover the limit per draw, reuse after Clear, the
 * Unlimited switch and the refill made once per pass.
 */
using System.Numerics;

namespace BlobMerge.Engine.Tests.Rendering;

public class SphereListTests
{
    static SphereList Scattered(int count, int seed)
    {
        var random = new GameRandom(seed);
        var list = new SphereList("_N", "_S", "_C", 100) { RendererReach = 1.5f, SphereReach = 2.5f };
        for (var i = 0; i < count; i++)
            list.Add(new Vector4(random.Range(-5f, 5f), random.Range(0f, 20f), 0, random.Range(0.3f, 1f)), new Vector4(i));
        return list;
    }

    /// <summary>
    /// A sphere counts when its distance is strictly below half * RendererReach + W * SphereReach.
    /// Walking i upwards gives the list order that the search must match, and no limit is applied
    /// here.
    /// </summary>
    static List<int> ByHand(SphereList list, Vector2 centre, float half)
    {
        var found = new List<int>();
        for (var i = 0; i < list.Count; i++)
        {
            var s = list.Spheres[i];
            if (Vector2.Distance(new Vector2(s.X, s.Y), centre) < half * list.RendererReach + s.W * list.SphereReach) found.Add(i);
        }
        return found;
    }

    [Theory]
    [InlineData(240, 1)]
    [InlineData(30, 2)]
    [InlineData(1, 3)]
    public void The_grid_finds_exactly_the_spheres_that_reach_a_renderer_in_list_order(int count, int seed)
    {
        var list = Scattered(count, seed);
        var into = new int[256];
        for (var i = 0; i < count; i++)
        {
            var s = list.Spheres[i];
            var centre = new Vector2(s.X, s.Y);
            var n = list.Reaching(centre, 1.5f * s.W, into);
            Assert.Equal(ByHand(list, centre, 1.5f * s.W), into[..n]);
            // A sphere lies at distance 0 from its own centre and W is positive, so it must find
            // itself.
            Assert.Contains(i, into[..n]);
        }
        // Far from every sphere, nothing reaches.
        Assert.Equal(0, list.Reaching(new Vector2(100, 100), 1, into));
    }

    [Fact]
    public void More_than_a_draw_takes_keeps_the_nearest_and_the_list_can_change_every_frame()
    {
        var list = new SphereList("_N", "_S", "_C", 4) { RendererReach = 10, SphereReach = 1 };
        for (var i = 0; i < 10; i++) list.Add(new Vector4(i, 0, 0, 0.5f), Vector4.One);
        var into = new int[16];
        // All ten spheres are within 10 * 1 + 0.5 = 10.5, but the list was built with a limit of
        // 4. The nearest to 6.2 are 6, 7, 5 and 8, which come back in index order, not by
        // distance.
        Assert.Equal(4, list.Reaching(new Vector2(6.2f, 0), 1, into));
        Assert.Equal(new[] { 5, 6, 7, 8 }, into[..4]);

        list.Clear();
        list.Add(new Vector4(50, 50, 0, 1), Vector4.One);
        Assert.Equal(1, list.Reaching(new Vector2(50, 50), 1, into));
        Assert.Equal(0, into[0]);

        list.Unlimited = true;
        list.Add(new Vector4(-50, -50, 0, 1), Vector4.One);
        // The second sphere is about 141 away, far past the reach of 11, so only Unlimited can
        // bring it in.
        Assert.Equal(2, list.Reaching(new Vector2(50, 50), 1, into));
    }

    [Fact]
    public void A_drawing_pass_refills_the_list_once_from_where_its_source_is_then()
    {
        var list = new SphereList("_N", "_S", "_C", 100);
        var x = 0f;
        var refills = 0;
        list.Refresh = l =>
        {
            refills++;
            l.Clear();
            l.Add(new Vector4(x, 0, 0, 1), Vector4.One);
        };
        list.RefreshFor(1);
        x = 5;  // moved after the pass began: the same pass keeps what it read
        list.RefreshFor(1);
        Assert.Equal((1, 0f), (refills, list.Spheres[0].X));
        list.RefreshFor(2);
        Assert.Equal((2, 5f), (refills, list.Spheres[0].X));
        var into = new int[4];
        Assert.Equal(1, list.Reaching(new Vector2(5, 0), 1, into));
    }
}
