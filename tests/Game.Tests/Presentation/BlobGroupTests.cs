/*
 * Checks how bubbles are gathered into render groups: BlobRenderMan, which uploads one group's
 * spheres to its material, and BlobRenderManager, which hands out groups by number and reuses
 * emptied ones. FakeBlob stands in for a bubble, so no level is played. Fakes and palette entries
 * carry their index in X, which lets a test read back from a sphere, member or colour which one it
 * came from.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Presentation;

public class BlobGroupTests
{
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
    /// Entry i has X = i, so a group's color.X tells which palette entry it was given.
    /// </summary>
    static IReadOnlyList<ColorModel.Info> Palette(int n) =>
        Enumerable.Range(0, n).Select(i => new ColorModel.Info(new Vector4(i, 0, 0, 1))).ToList();

    [Fact]
    public void Only_valid_members_are_uploaded_at_most_a_hundred_to_the_arrays_and_all_to_the_sphere_list()
    {
        using var t = new TestHost();
        var group = new BlobRenderMan(Vector4.One, 1);
        var a = new FakeBlob(true, 1);
        group.AddBlob(a);
        group.AddBlob(new FakeBlob(false, 2));
        group.AddBlob(new FakeBlob(true, 3));
        group.UpdateRender();
        Assert.Same(group.material, a.Material);
        Assert.Equal(2, group.material.GetInt(BlobRenderMan.ShaderTagSphereCount));
        var spheres = group.material.GetVectorArray(BlobRenderMan.ShaderTagSpheres);
        // A sphere is the position with the radius in W. The invalid member at 2 leaves no gap:
        // the one at 3 moves up to index 1.
        Assert.Equal(new Vector4(1, 0, 0, 0.5f), spheres[0]);
        Assert.Equal(new Vector4(3, 0, 0, 0.5f), spheres[1]);
        var full = new BlobRenderMan(Vector4.One, 2);
        // X runs from 0 to 100, so the last array slot, 99, holds 99, and the member at 100 is
        // found only in the sphere list.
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
    public void Emptied_groups_are_reused_with_their_colour_and_listed_once()
    {
        using var t = new TestHost();
        var manager = new BlobRenderManager(Palette(5));
        var one = new FakeBlob(true, 0);
        manager.AddBlob(1, one);
        manager.AddBlob(2, new FakeBlob(true, 0));
        Assert.Equal(0f, manager.GetRenderMan(1).color.X);
        Assert.Equal(1f, manager.GetRenderMan(2).color.X);
        var group1 = manager.GetRenderMan(1);
        manager.RemoveBlob(one);
        manager.AddBlob(3, new FakeBlob(true, 0));
        Assert.Same(group1, manager.GetRenderMan(3));
        Assert.Equal(0f, manager.GetRenderMan(3).color.X);
        Assert.Equal(2, manager.list.Count);

        // Group 3 took over entry 0 and group 2 holds entry 1, so groups 4, 5 and 6 get entries 2,
        // 3 and 4, and 7 starts the palette again.
        for (var n = 4; n <= 7; n++) manager.AddBlob(n, new FakeBlob(true, 0));
        Assert.Equal(0f, manager.GetRenderMan(7).color.X); // sixth active group wraps to entry 0
        Assert.Equal(6, manager.list.Count);
        Assert.Empty(t.Exceptions);
    }

    [Fact]
    public void A_merge_removed_at_once_leaves_the_groups_as_one_by_one_would()
    {
        using var t = new TestHost();
        var (one, merged) = Board();
        foreach (var blob in merged) one.RemoveBlob(blob);
        var (together, mergedTogether) = Board();
        together.RemoveBlobs(mergedTogether);

        // The order of the lookups below matters: asking for an unused number claims an emptied
        // group, so 10 must be asked for before 11.
        foreach (var manager in new[] { one, together })
        {
            Assert.Equal(new[] { 1 }, manager.GetRenderMan(2).members.Select(m => (int)m.GetPosition().X));
            // Groups 3 and 1 emptied in that order (group 3's last bubble left first), so they are reused in it.
            Assert.Equal(manager.list[2], manager.GetRenderMan(10));
            Assert.Equal(manager.list[0], manager.GetRenderMan(11));
        }
        Assert.Empty(t.Exceptions);

        static (BlobRenderManager, List<IBlob>) Board()
        {
            var manager = new BlobRenderManager(Palette(5));
            var blobs = Enumerable.Range(0, 6).Select(i => (IBlob)new FakeBlob(true, i)).ToList();
            // Group 1 gets blobs 0 and 3, group 2 gets 1 and 5, group 3 gets 2 and 4. Removing 4,
            // 2, 0, 5, 3 empties group 3 at the second step and group 1 at the last, and leaves
            // blob 1 alone in group 2.
            int[] groups = [1, 2, 3, 1, 3, 2];
            for (var i = 0; i < blobs.Count; i++) manager.AddBlob(groups[i], blobs[i]);
            return (manager, [blobs[4], blobs[2], blobs[0], blobs[5], blobs[3]]);
        }
    }
}
