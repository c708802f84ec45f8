/*
 * Checks the tube mesh of a rope at two levels. PathMeshBuilder turns a list of points into rings
 * of vertices joined by triangles, and its tests look at counts and positions. DynamicPathMesh
 * owns a scene object for such a mesh, and its test follows that object from Build to Dispose.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Testing;
using GameKit.Scripts.Presentations;

namespace BlobMerge.Game.Tests.Presentation;

public class RopeMeshTests
{
    /// <summary>
    /// Vertices are points × sides and indices are (points - 1) × sides × 6, with fewer than three
    /// sides taken as three. So 3 points with 2 sides give 3 × 3 = 9 vertices and 2 × 3 × 6 = 36
    /// indices, while a single point has a ring but no triangles.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 10, 30)]
    [InlineData(1, 5, 5, 0)]
    [InlineData(3, 2, 9, 36)]
    [InlineData(2, 0, 6, 18)]
    public void A_tube_has_a_ring_per_point_and_two_triangles_per_side_per_segment(int points, int sides, int vertices, int indices)
    {
        using var t = new TestHost();
        var mesh = new Mesh();
        var path = Enumerable.Range(0, points).Select(i => new Vector3(0, -i, 0)).ToArray();
        new PathMeshBuilder(mesh, enableFrequentMeshUpdate: true).Build(path, sides, 0.25f);
        Assert.Equal(vertices, mesh.Vertices.Length);
        Assert.Equal(indices, mesh.Triangles.Length);
        Assert.True(mesh.IsDynamic);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, vertices - 1));
    }

    [Fact]
    public void A_vertical_rope_rings_around_its_axis_and_ends_facing_the_camera()
    {
        using var t = new TestHost();
        var mesh = new Mesh();
        new PathMeshBuilder(mesh, true).Build([new Vector3(0, 1, 0), Vector3.Zero], 5, 0.25f);
        var v = mesh.Vertices;
        // The first ring lies flat at the height of its point and starts towards +z. The last
        // ring, from index 5, stands in the z = 0 plane and starts towards +y.
        AssertNear(new Vector3(0, 1, 0.25f), v[0]);
        Assert.All(v.Take(5), p => Assert.Equal(1f, p.Y, 4));
        AssertNear(new Vector3(0, 0.25f, 0), v[5]);
        Assert.All(v.Skip(5), p => Assert.Equal(0f, p.Z, 4));

        // A segment along x collapses its first ring onto the point.
        new PathMeshBuilder(mesh, true).Build([Vector3.Zero, Vector3.UnitX], 4, 0.25f);
        Assert.All(mesh.Vertices.Take(4), p => AssertNear(Vector3.Zero, p));
    }

    [Fact]
    public void Building_twice_changes_nothing_and_dispose_removes_the_mesh_object()
    {
        using var t = new TestHost();
        var parent = new GameObject("chain").Transform;
        // The parent stands off the origin, so a zero position below shows that the mesh object
        // does not sit where its parent does.
        parent.Position = new Vector3(3, 2, 0);
        var rope = new DynamicPathMesh(5, 0.25f);
        rope.Build(parent, null);
        var first = rope.GetTransform()!;
        rope.Build(parent, null);
        Assert.Same(first, rope.GetTransform());
        Assert.Equal("Mesh", first.Name);
        Assert.Equal(Vector3.Zero, first.Position);
        Assert.Same(parent, first.Parent);
        rope.Dispose();
        Assert.True(first.GameObject.IsDestroyed);
        Assert.Null(rope.GetTransform());
    }

    /// <summary>
    /// Ring positions carry rounding errors, so points are compared by distance and not for
    /// equality.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
