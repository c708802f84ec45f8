using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BlobMerge.Engine.Raylib;

/// <summary>
/// Draws the world renderers through a camera's view and projection. Object transforms are applied
/// to vertices on the CPU (raylib's transform stack), so custom shaders receive world positions as
/// their vertex positions while the view and projection run on the GPU.
/// </summary>
sealed class WorldDrawer
{
    const int CircleSegments = 20;

    readonly GpuResources _gpu;
    readonly ShaderBinder _binder;
    readonly List<Vector3> _stripVertices = new();
    readonly List<Color> _stripColors = new();

    readonly List<Renderer> _ordered = new();
    readonly Dictionary<Material, int> _materialOrder = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Renderer, int> _sortKeys = new(ReferenceEqualityComparer.Instance);
    readonly Comparison<Renderer> _opaqueOrder;
    readonly int[] _sphereIndices = new int[256];
    Vector4[] _drawSpheres = new Vector4[16];
    int _drawStamp;
    Vector4[] _drawColors = new Vector4[16];
    // The box a named pass's meshes cover; the main pass, drawing onto the whole frame, keeps none.
    Vector3 _drawnMin, _drawnMax;
    bool _drawnUnbounded, _keepBounds;

    public WorldDrawer(GpuResources gpu, ShaderBinder binder)
    {
        _gpu = gpu;
        _binder = binder;
        _opaqueOrder = CompareOpaque;
    }

    /// <summary>
    /// Draws the renderers that belong to <paramref name="passTag"/> (null: the main pass) within a queue
    /// range, and returns the world box their meshes cover: null when a renderer without mesh bounds drew.
    /// </summary>
    public (Vector3 Min, Vector3 Max)? Draw(RenderWorld world, IRenderCamera camera, string? passTag, int minQueue = int.MinValue, int maxQueue = int.MaxValue)
    {
        _drawStamp++;
        _drawnMin = new Vector3(float.MaxValue);
        _drawnMax = new Vector3(float.MinValue);
        _drawnUnbounded = false;
        _keepBounds = passTag is not null;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(camera.ProjectionMatrix.ToRaylib());
        SetModelview(camera.ViewMatrix.ToRaylib());
        Rlgl.DisableBackfaceCulling();

        Material? bound = null;
        Raylib_cs.Shader boundShader = default;
        var shaderOn = false;
        var depthOn = false;
        foreach (var r in Ordered(world, passTag, minQueue, maxQueue))
        {
            var material = r.SharedMaterial;
            if (!ReferenceEquals(material, bound))
            {
                if (shaderOn) { RL.EndShaderMode(); shaderOn = false; }
                var wantsDepth = material?.DepthTest ?? false;
                if (wantsDepth != depthOn)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (wantsDepth) { Rlgl.EnableDepthTest(); Rlgl.EnableDepthMask(); }
                    else Rlgl.DisableDepthTest();
                    depthOn = wantsDepth;
                }
                if (_gpu.ShaderOf(material?.Shader) is { } shader)
                {
                    RL.BeginShaderMode(shader);
                    _binder.Bind(shader, material!, world);
                    shaderOn = true;
                    boundShader = shader;
                }
                bound = material;
            }
            var tint = material?.Color ?? Color.White;
            if (r is not MeshRenderer) _drawnUnbounded = true;
            switch (r)
            {
                case SpriteRenderer s: DrawSprite(s, tint); break;
                case MeshRenderer m when shaderOn && material?.SphereList is { } spheres: DrawMeshWithSpheres(m, tint, boundShader, spheres); break;
                case MeshRenderer m: DrawMesh(m, tint, shaderOn); break;
                case LineRenderer l: DrawLine(l, tint); break;
                case ParticleSystem p: DrawParticles(p, tint); break;
            }
        }
        if (shaderOn) RL.EndShaderMode();

        Rlgl.DrawRenderBatchActive();
        if (depthOn) Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        SetModelview(savedModelview);
        return _drawnUnbounded ? null : (_drawnMin, _drawnMax);
    }

    /// <summary>
    /// The main pass keeps the world's draw order. A named pass sorts like opaque geometry: by render
    /// queue, then by material (in order of first use), so renderers sharing a material draw in one
    /// batch with one upload of its properties.
    /// </summary>
    List<Renderer> Ordered(RenderWorld world, string? passTag, int minQueue, int maxQueue)
    {
        _ordered.Clear();
        _materialOrder.Clear();
        foreach (var r in world.Renderers)
        {
            if (!r.IsActiveAndEnabled || !r.DrawsInPass(passTag)) continue;
            var q = r.RenderQueue;
            if (q < minQueue || q > maxQueue) continue;
            _ordered.Add(r);
            if (r.SharedMaterial is { } m) _materialOrder.TryAdd(m, _materialOrder.Count);
        }
        if (passTag is not null)
        {
            for (var i = 0; i < _ordered.Count; i++) _sortKeys[_ordered[i]] = i;
            _ordered.Sort(_opaqueOrder);
            _sortKeys.Clear();
        }
        return _ordered;
    }

    int CompareOpaque(Renderer a, Renderer b)
    {
        var c = a.RenderQueue.CompareTo(b.RenderQueue);
        if (c != 0) return c;
        c = MaterialRank(a).CompareTo(MaterialRank(b));
        return c != 0 ? c : _sortKeys[a].CompareTo(_sortKeys[b]);
    }

    int MaterialRank(Renderer r) => r.SharedMaterial is { } m ? _materialOrder[m] : -1;

    static void SetModelview(Matrix4x4 m)
    {
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(m);
    }

    void DrawSprite(SpriteRenderer s, Color tint)
    {
        if (s.Sprite is not { } sprite) return;
        var tex = _gpu.TextureOf(sprite.Texture);
        var size = sprite.WorldSize;
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        var (u0, v0, u1, v1) = Uv(sprite, tex);
        if (s.FlipX) (u0, u1) = (u1, u0);
        if (s.FlipY) (v0, v1) = (v1, v0);
        var c = (s.Color * tint).ToRaylib();

        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(s.Transform.LocalToWorldMatrix.ToRaylib());
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x0 + size.X, y0);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x0 + size.X, y0 + size.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y0 + size.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    /// <summary>Texture coordinates of the sprite's bottom-left (u0, v0) and top-right (u1, v1); GPU images have v = 0 at the top.</summary>
    public static (float U0, float V0, float U1, float V1) Uv(Sprite sprite, Texture2D tex)
    {
        var r = sprite.Rect;
        float w = Math.Max(1, tex.Width), h = Math.Max(1, tex.Height);
        return (r.X / w, 1 - r.Y / h, (r.X + r.Width) / w, 1 - (r.Y + r.Height) / h);
    }

    void DrawMesh(MeshRenderer m, Color tint, bool customShader)
    {
        if (m.Mesh is not { } mesh || mesh.Triangles.Length == 0) return;
        var toWorld = m.Transform.LocalToWorldMatrix;
        if (_keepBounds)
        {
            foreach (var v in mesh.Vertices)
            {
                var w = Vector3.Transform(v, toWorld);
                _drawnMin = Vector3.Min(_drawnMin, w);
                _drawnMax = Vector3.Max(_drawnMax, w);
            }
        }
        // Static meshes of the default shader draw from GPU buffers; custom shaders read the streamed
        // vertices, whose positions are already in world space.
        if (!customShader && GpuMeshes.Keeps(mesh))
        {
            Rlgl.DrawRenderBatchActive();
            _gpu.Meshes.Draw(mesh, toWorld, tint);
            return;
        }
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var uv = mesh.UV;
        var hasUv = uv.Length == verts.Length;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(toWorld.ToRaylib());
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < tris.Length; i += 3)
        {
            if (Rlgl.CheckRenderBatchLimit(3)) { Rlgl.End(); Rlgl.Begin(DrawMode.Triangles); }
            for (var k = 0; k < 3; k++)
            {
                var vi = tris[i + k];
                var c = (mesh.ColorAt(vi) * tint).ToRaylib();
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                if (hasUv) Rlgl.TexCoord2f(uv[vi].X, uv[vi].Y);
                var v = verts[vi];
                Rlgl.Vertex3f(v.X, v.Y, v.Z);
            }
        }
        Rlgl.End();
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// One draw of its own for a renderer of a sphere-list material, with only the spheres that reach its
    /// bounds: the batch so far is flushed first, since it was drawn with the previous spheres.
    /// </summary>
    void DrawMeshWithSpheres(MeshRenderer m, Color tint, Raylib_cs.Shader shader, SphereList list)
    {
        if (m.Mesh is not { } mesh || mesh.Triangles.Length == 0) return;
        var (centre, half) = WorldBounds(mesh, m.Transform.LocalToWorldMatrix);
        list.RefreshFor(_drawStamp);
        var n = list.Reaching(centre, half, _sphereIndices);
        if (_drawSpheres.Length < n)
        {
            _drawSpheres = new Vector4[list.MaxPerDraw];
            _drawColors = new Vector4[list.MaxPerDraw];
        }
        Rlgl.DrawRenderBatchActive();
        _binder.SetSpheres(shader, list, _sphereIndices.AsSpan(0, n), _drawSpheres, _drawColors);
        DrawMesh(m, tint, customShader: true);
    }

    /// <summary>The centre and half-size (the larger side) of a mesh's bounds in the xy plane of the world.</summary>
    static (Vector2 Centre, float Half) WorldBounds(Mesh mesh, Matrix4x4 toWorld)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            var w = Vector3.Transform(v, toWorld);
            min = Vector2.Min(min, new Vector2(w.X, w.Y));
            max = Vector2.Max(max, new Vector2(w.X, w.Y));
        }
        var size = max - min;
        return ((min + max) / 2, MathF.Max(size.X, size.Y) / 2);
    }

    void DrawLine(LineRenderer l, Color tint)
    {
        l.BuildStrip(_stripVertices, _stripColors);
        if (_stripVertices.Count < 4) return;
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i + 3 < _stripVertices.Count; i += 2)
        {
            if (Rlgl.CheckRenderBatchLimit(6)) { Rlgl.End(); Rlgl.Begin(DrawMode.Triangles); }
            Vertex(i, tint); Vertex(i + 1, tint); Vertex(i + 3, tint);
            Vertex(i, tint); Vertex(i + 3, tint); Vertex(i + 2, tint);
        }
        Rlgl.End();
    }

    void Vertex(int i, Color tint)
    {
        var c = (_stripColors[i] * tint).ToRaylib();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var v = _stripVertices[i];
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    void DrawParticles(ParticleSystem p, Color tint)
    {
        var particles = p.Particles;
        if (particles.Count == 0) return;
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < particles.Count; i++)
        {
            var part = particles[i];
            var c = (ParticleSystem.ColorOf(part) * tint).ToRaylib();
            if (p.Shape == ParticleShape.Flake) DrawFlake(part, c);
            else DrawDisc(part, c);
        }
        Rlgl.End();
    }

    static void DrawDisc(in Particle part, Raylib_cs.Color c)
    {
        var r = part.Size / 2;
        if (Rlgl.CheckRenderBatchLimit(CircleSegments * 3)) { Rlgl.End(); Rlgl.Begin(DrawMode.Triangles); }
        for (var s = 0; s < CircleSegments; s++)
        {
            var a0 = s * MathF.Tau / CircleSegments;
            var a1 = (s + 1) * MathF.Tau / CircleSegments;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(part.Position.X, part.Position.Y, part.Position.Z);
            Rlgl.Vertex3f(part.Position.X + MathF.Cos(a0) * r, part.Position.Y + MathF.Sin(a0) * r, part.Position.Z);
            Rlgl.Vertex3f(part.Position.X + MathF.Cos(a1) * r, part.Position.Y + MathF.Sin(a1) * r, part.Position.Z);
        }
    }

    /// <summary>A paper rectangle turned by the particle's rotation; its short side narrows and widens as it tumbles.</summary>
    static void DrawFlake(in Particle part, Raylib_cs.Color c)
    {
        if (Rlgl.CheckRenderBatchLimit(6)) { Rlgl.End(); Rlgl.Begin(DrawMode.Triangles); }
        var along = new Vector2(MathF.Cos(part.Rotation), MathF.Sin(part.Rotation)) * (part.Size / 2);
        var tumble = 0.25f + 0.75f * MathF.Abs(MathF.Cos(1.7f * part.Rotation));
        var across = new Vector2(-along.Y, along.X) * (0.6f * tumble);
        var o = new Vector2(part.Position.X, part.Position.Y);
        Vector2 a = o - along - across, b = o + along - across, d = o + along + across, e = o - along + across;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(a.X, a.Y, part.Position.Z); Rlgl.Vertex3f(b.X, b.Y, part.Position.Z); Rlgl.Vertex3f(d.X, d.Y, part.Position.Z);
        Rlgl.Vertex3f(a.X, a.Y, part.Position.Z); Rlgl.Vertex3f(d.X, d.Y, part.Position.Z); Rlgl.Vertex3f(e.X, e.Y, part.Position.Z);
    }
}
