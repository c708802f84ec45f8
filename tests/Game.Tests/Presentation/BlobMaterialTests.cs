/*
 * Checks two sides of drawing a bubble: the shader passes of the blob template material, and the
 * quad mesh of an instantiated ball. Both tests run GameSetup.Install on a fresh host before they
 * load the material or instantiate the prefab. The mesh test then moves the ball, steps the host
 * and reads the mesh again, because the UVs are expected to follow on a step.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Testing;
using RenderPasses;
using Sorvelle;

namespace BlobMerge.Game.Tests.Presentation;

public class BlobMaterialTests
{
    [Fact]
    public void The_blob_template_draws_only_in_the_ray_trace_pass()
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
    public void Each_bubble_quad_covers_its_blend_margin_and_carries_its_centre()
    {
        using var t = new TestHost();
        GameSetup.Install(t.Host);
        var ball = BallTemplate.Prefab.Instantiate();
        // Physics is off so that the step leaves the ball exactly where it is put; the UV check
        // compares exact values.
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
            // The edge direction has unit length, so this cross product is the distance from the
            // centre to the line of the edge. Checking the corners alone would miss an edge that
            // cuts into the circle.
            var distance = MathF.Abs(a.X * edge.Y - a.Y * edge.X);
            Assert.True(distance >= inner - 1e-5f, $"edge {i} lies {distance} from the centre");
        }
        // A fan over n vertices has n - 2 triangles, so 8 vertices would need 18 indices.
        Assert.Equal((v.Length - 2) * 3, mesh.Triangles.Length);

        ball.Transform.Position = new Vector3(-3f, 4f, 0);
        t.Step();
        // The mesh was fetched before the move, so it has to be updated in place and not replaced.
        Assert.All(mesh.UV, uv => Assert.Equal(new Vector2(-3f, 4f), uv));
    }
}
