using System.Numerics;
using BlobMerge.Engine;

namespace GameKit.Scripts.Presentations;

/// <summary>Rebuilds a tube mesh: one ring of vertices per point, two triangles per side per segment.</summary>
public sealed class PathMeshBuilder
{
    readonly Mesh _mesh;

    public PathMeshBuilder(Mesh mesh, bool enableFrequentMeshUpdate)
    {
        _mesh = mesh;
        if (enableFrequentMeshUpdate) mesh.MarkDynamic();
    }

    public void Build(IReadOnlyList<Vector3> localPath, int divideCount, float radius)
    {
        var n = divideCount > 3 ? divideCount : 3;
        var count = localPath.Count;
        var vertices = new Vector3[count * n];
        var uv = new Vector2[count * n];
        var edge = DrawnEdge(n);
        var triangles = new int[Math.Max(0, count - 1) * n * 6];
        var tri = 0;
        for (var k = 0; k < count; k++)
        {
            var p = localPath[k];
            var d = k < count - 1 ? SafeNormalize(localPath[k + 1] - p) : Vector3.UnitZ;
            var s = SafeNormalize(new Vector3(0, d.Z, -d.Y));
            var step = d == Vector3.Zero
                ? Quaternion.Identity
                : Quaternion.CreateFromAxisAngle(d, 2 * MathF.PI / n);
            var spoke = s;
            for (var j = 0; j < n; j++)
            {
                var i = k * n + j;
                vertices[i] = p + spoke * radius;
                // The last ring faces the camera; its texture coordinates continue the segment before it.
                uv[i] = k > 0 && k == count - 1 ? uv[i - n] : new Vector2(spoke.X, spoke.Y) / edge;
                spoke = Vector3.Transform(spoke, step);
                if (k >= count - 1) continue;
                var t = i + n;
                if (j < n - 1)
                {
                    Add(triangles, ref tri, i, t + 1, t);
                    Add(triangles, ref tri, i, i + 1, t + 1);
                }
                else
                {
                    Add(triangles, ref tri, i, i + 1, t);
                    Add(triangles, ref tri, i, i + 1 - n, i + 1);
                }
            }
        }
        _mesh.Clear();
        _mesh.Vertices = vertices;
        _mesh.Triangles = triangles;
        _mesh.RecalculateNormals();
        _mesh.UV = uv;
    }

    /// <summary>
    /// The rope shader's edge, in tube radii: seen from the front the faceted tube is as wide as its
    /// widest spoke sideways; the round rope is drawn a little inside that, so its edge can fade out
    /// within the mesh. Texture coordinates are the offset from the axis in these units.
    /// </summary>
    static float DrawnEdge(int sides)
    {
        var widest = 0f;
        for (var j = 0; j < sides; j++) widest = MathF.Max(widest, MathF.Abs(MathF.Sin(j * 2 * MathF.PI / sides)));
        return 0.9f * widest;
    }

    static void Add(int[] triangles, ref int at, int a, int b, int c)
    {
        triangles[at++] = a;
        triangles[at++] = b;
        triangles[at++] = c;
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        var length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }
}
