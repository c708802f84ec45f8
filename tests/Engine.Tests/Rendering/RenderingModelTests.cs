/*
 * Checks the state behind rendering rather than pixels: materials, shader lookup, meshes, draw
 * order, line geometry and particles. The tests create their objects under a TestHost, or under a
 * ContentFolderHost where a shader file has to exist. Results are read straight after setting
 * properties, except that particle tests may move time on by stepping the host or by Simulate.
 * Nothing is drawn, so a line is judged by the vertices from BuildStrip and a renderer by its
 * place in RenderWorld.Renderers.
 */
using System.Numerics;

namespace BlobMerge.Engine.Tests.Rendering;

public class RenderingModelTests
{
    [Fact]
    public void Material_copy_is_independent_of_its_template()
    {
        using var t = new TestHost();
        var template = new Material(Shader.Find(Shader.SpritesDefault)!);
        template.SetInt("_SphereCount", 2);
        template.SetVectorArray("_Spheres", [new Vector4(1, 2, 3, 4)]);
        template.EnableKeyword("REMOVE_SPECULAR");

        var copy = new Material(template);
        copy.SetInt("_SphereCount", 5);
        copy.SetVectorArray("_Spheres", [new Vector4(9, 9, 9, 9)]);
        copy.DisableKeyword("REMOVE_SPECULAR");

        Assert.Equal(2, template.GetInt("_SphereCount"));
        Assert.Equal(new Vector4(1, 2, 3, 4), template.GetVectorArray("_Spheres")[0]);
        Assert.True(template.IsKeywordEnabled("REMOVE_SPECULAR"));
        Assert.Equal(Color.White, copy.Color);
    }

    [Fact]
    public void Shaders_are_found_by_name_with_their_pass_tags()
    {
        using var content = new Audio.ContentFolderHost();
        // The pass tag is read from the "passes:" comment in the shader source. A fragment file
        // alone is written, hence the null VertexFile.
        content.WriteContent("Shaders/Test/Blob.fs", "#version 330\n// passes: RaytraceOnly\nvoid main(){}\n"u8.ToArray());
        var blob = Shader.Find("Test/Blob");
        Assert.NotNull(blob);
        Assert.True(blob!.HasPass("RaytraceOnly"));
        Assert.Null(blob.VertexFile);
        Assert.Null(Shader.Find("Test/Missing"));
        Assert.Null(Shader.Find("../../etc/passwd"));
        Assert.True(Shader.Find(Shader.UiDefault)!.IsBuiltIn);
    }

    [Fact]
    public void Mesh_refuses_indices_outside_its_vertices()
    {
        using var t = new TestHost();
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        // Three vertices allow indices 0 to 2, so 3 is out of range. Two indices do not make a
        // triangle, and Assert.Throws wants exactly ArgumentException there, not a derived type.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        mesh.Triangles = [0, 1, 2];
        // Wound 0, 1, 2, the edges X and Y have the cross product +Z; the reverse winding would
        // give -Z.
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
    }

    [Fact]
    public void Renderers_draw_by_layer_then_order_then_creation_and_leave_when_disabled()
    {
        using var t = new TestHost();
        SpriteRenderer Make(string name, int layer, int order)
        {
            var r = new GameObject(name).AddComponent<SpriteRenderer>();
            r.SortingLayer = layer;
            r.SortingOrder = order;
            return r;
        }
        var a = Make("a", 0, 5);
        var b = Make("b", 1, -10);
        var c = Make("c", 0, 5);
        var d = Make("d", 0, 1);
        var world = RenderWorld.For(t.Host);
        // Layer counts before order, so b comes last despite its -10; a and c tie on both and keep
        // the order they were made in.
        Assert.Equal(new[] { "d", "a", "c", "b" }, world.Renderers.Select(r => r.Name));

        a.GameObject.SetActive(false);
        c.Enabled = false;
        Assert.Equal(new[] { "d", "b" }, world.Renderers.Select(r => r.Name));
    }

    [Fact]
    public void Line_strip_follows_width_and_colour_gradient_in_local_space()
    {
        using var t = new TestHost();
        var go = new GameObject("line");
        go.Transform.LocalPosition = new Vector3(10, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.StartWidth = 2;
        line.EndWidth = 0;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        line.SetPositions([new Vector3(0, 0, 1), new Vector3(4, 0, 1), new Vector3(8, 0, 1)]);

        var verts = new List<Vector3>();
        var colors = new List<Color>();
        line.BuildStrip(verts, colors);

        // Each position gives two vertices, half the width above and below it. At the middle one
        // the width has gone from 2 to 1, so y is ±0.5 and the colour halfway from red to blue; at
        // the end the width is 0 and the pair meets.
        Assert.Equal(6, verts.Count);
        Assert.Equal(new Vector3(10, 1, 1), verts[0]);
        Assert.Equal(new Vector3(10, -1, 1), verts[1]);
        Assert.Equal(new Vector3(14, 0.5f, 1), verts[2]);
        Assert.Equal(verts[4], verts[5]);
        Assert.Equal(new Color(0.5f, 0, 0.5f), colors[2]);
    }

    [Fact]
    public void Particle_bursts_live_their_lifetime_and_stop_modes_differ()
    {
        using var t = new TestHost();
        var root = new GameObject("fx").AddComponent<ParticleSystem>();
        root.StartLifetime = 0.5f;
        root.Duration = 0.2f;
        // The root emits 12 at once that live 0.5 s, the child 3 after 0.1 s that live 2 s, so the
        // child outlasts the root.
        root.Bursts.Add(new ParticleBurst(0, 12));
        var child = new GameObject("child").AddComponent<ParticleSystem>();
        child.Transform.SetParent(root.Transform);
        child.StartLifetime = 2f;
        child.Bursts.Add(new ParticleBurst(0.1f, 3));

        root.Play();
        t.Step();
        Assert.Equal(12, root.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        t.Step(6);
        Assert.Equal(3, child.ParticleCount);

        t.Step(30);
        Assert.Equal(0, root.ParticleCount);
        // The root's own particles are gone, but IsAlive counts children by default and the
        // child's still live.
        Assert.False(root.IsAlive(withChildren: false));
        Assert.True(root.IsAlive());

        root.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(root.IsAlive());
    }

    [Fact]
    public void A_burst_with_spreads_scatters_instead_of_forming_a_ring()
    {
        using var t = new TestHost();
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.StartSpeed = 10;
        fx.SpeedSpread = 0.7f;
        fx.Direction = Vector2.UnitY;
        fx.DirectionSpread = 1f;
        fx.MaxSpin = 6;
        fx.GravitySpread = 0.5f;
        fx.Gravity = new Vector3(0, -9, 0);
        fx.StartLifetime = 5;
        fx.Emit(300);
        var start = fx.Particles.ToList();

        var speeds = start.Select(p => p.Velocity.Length()).ToList();
        // A spread of 0.7 lets speeds drop by up to 70 per cent, from 10 to 3, and does not raise
        // them.
        Assert.InRange(speeds.Min(), 3f - 1e-3f, 4f);
        Assert.InRange(speeds.Max(), 9.5f, 10f + 1e-3f);
        // Headings stay within the cone around straight up.
        Assert.All(start, p => Assert.True(MathF.Acos(p.Velocity.Y / p.Velocity.Length()) <= 1f + 1e-3f));
        // Headings lie within 1 radian of π/2, clear of the jump of Atan2 at ±π, so maximum minus
        // minimum is the true width, at most 2.
        var headings = start.Select(p => MathF.Atan2(p.Velocity.Y, p.Velocity.X)).ToList();
        Assert.True(headings.Max() - headings.Min() > 1.6f, "the headings hardly differ");
        Assert.Contains(start, p => p.Spin > 3);
        Assert.Contains(start, p => p.Spin < -3);
        Assert.InRange(start.Min(p => p.GravityScale), 0.5f, 0.6f);
        Assert.All(start, p => Assert.InRange(p.GravityScale, 0.5f, 1f));

        // Half a second on, the particles lie at many distances from where they started and have turned.
        fx.Simulate(0.5f);
        // Matching by index works because a lifetime of 5 s lets no particle die in half a second.
        var distances = fx.Particles.Select((p, i) => Vector3.Distance(p.Position, start[i].Position)).ToList();
        var mean = distances.Average();
        var deviation = MathF.Sqrt(distances.Average(d => (d - mean) * (d - mean)));
        Assert.True(deviation > 0.25f * mean, $"distances {mean:0.00} ± {deviation:0.00}: nearly a ring");
        Assert.Contains(fx.Particles.Select((p, i) => MathF.Abs(p.Rotation - start[i].Rotation)), turned => turned > 1f);
    }

    [Fact]
    public void Without_spreads_every_particle_keeps_the_settings()
    {
        using var t = new TestHost();
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.StartSpeed = 3;
        fx.StartSize = 0.4f;
        fx.StartLifetime = 2;
        fx.Emit(20);
        // Speed gets a tolerance because Length is computed from the velocity; the other values
        // must come through exactly.
        Assert.All(fx.Particles, p =>
        {
            Assert.Equal(3f, p.Velocity.Length(), 3);
            Assert.Equal(0.4f, p.Size);
            Assert.Equal(2f, p.Lifetime);
            Assert.Equal(1f, p.GravityScale);
            Assert.Equal(0f, p.Spin);
        });
    }
}
