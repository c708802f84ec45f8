using System.Numerics;
using BlobMerge.Engine.UI;
using Raylib_cs;
using Image = BlobMerge.Engine.UI.Image;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlShader = Raylib_cs.Shader;

namespace BlobMerge.Engine.Raylib;

/// <summary>
/// Draws the overlay canvases into the frame: canvases by sort order, graphics depth-first in sibling
/// order. The UI's screen pixels have y up; raylib's drawing space has y down, so every point is
/// flipped here and nowhere else.
/// Labels wait to be drawn until a later graphic overlaps them or the canvas ends: swapping draws that
/// share no pixel changes nothing on screen, and a screen of outlined numbers then binds the outline
/// shader once instead of once per label (each bind flushes the batch, which a software renderer pays dearly for).
/// </summary>
sealed class UiDrawer
{
    readonly GpuResources _gpu;
    readonly List<Canvas> _canvases = new();
    readonly List<Graphic> _graphics = new();
    readonly Vector3[] _corners = new Vector3[4];
    readonly List<Vector2> _left = new();
    readonly List<Vector2> _right = new();
    readonly List<Engine.Color> _lineColors = new();
    // A waiting label's box is worked out only when a graphic drawn after it might cover it.
    readonly List<(Text Text, float Alpha, Box? Bounds)> _waitingTexts = new();
    float _frameHeight;

    /// <summary>The one-pass outline shader while it is bound, with the outline it was last given.</summary>
    RlShader? _sdfShader;
    bool _sdfOn;
    (Engine.Color Color, float Width) _sdfOutline;
    int _outlineColorLoc = -1, _outlineWidthLoc = -1;

    public UiDrawer(GpuResources gpu) => _gpu = gpu;

    public void Draw(UiSystem ui, int frameHeight)
    {
        _frameHeight = frameHeight;
        ui.FitCanvases();
        Rlgl.DisableBackfaceCulling();
        ui.GetRootCanvases(_canvases);
        foreach (var canvas in _canvases)
        {
            _graphics.Clear();
            UiSystem.CollectGraphics(canvas, _graphics);
            foreach (var g in _graphics)
            {
                var alpha = g.EffectiveAlpha;
                if (alpha <= 0.001f) continue;
                switch (g)
                {
                    case Image image: DrawImage(image, alpha); break;
                    case Text text: Defer(text, alpha); break;
                    case UiLine line: DrawLine(line, alpha); break;
                }
            }
            DrawWaitingTexts();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    Vector2 Flip(Vector3 p) => new(p.X, _frameHeight - p.Y);

    /// <summary>A screen-space bounding box in raylib's y-down pixels.</summary>
    readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        public static Box Empty => new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        public Box Add(Vector2 p) => new(MathF.Min(MinX, p.X), MathF.Min(MinY, p.Y), MathF.Max(MaxX, p.X), MathF.Max(MaxY, p.Y));
        public bool Overlaps(Box o) => MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;
    }

    Box CornersBox()
    {
        var box = Box.Empty;
        foreach (var c in _corners) box = box.Add(Flip(c));
        return box;
    }

    void Defer(Text text, float alpha)
    {
        if (text.Layout().Count > 0) _waitingTexts.Add((text, alpha, null));
    }

    Box BoundsOf(Text text)
    {
        var runs = text.Layout();
        var t = text.Transform;
        // Generous around the line boxes: glyph quads carry padding and the outline reaches past them.
        var pad = text.DrawnFontSize * (0.5f + text.OutlineWidth);
        var box = Box.Empty;
        // Indexed: a foreach over the interface would allocate an enumerator per label per frame.
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            float x0 = run.TopLeft.X - pad, x1 = run.TopLeft.X + run.Width + pad;
            float y1 = run.TopLeft.Y + pad, y0 = run.TopLeft.Y - text.DrawnLineHeight - pad;
            box = box.Add(Flip(t.TransformPoint(new Vector3(x0, y0, 0)))).Add(Flip(t.TransformPoint(new Vector3(x1, y0, 0))))
                .Add(Flip(t.TransformPoint(new Vector3(x0, y1, 0)))).Add(Flip(t.TransformPoint(new Vector3(x1, y1, 0))));
        }
        return box;
    }

    /// <summary>Draws the waiting labels, in their order, if a graphic about to cover this box would overlap one.</summary>
    void DrawWaitingTextsUnder(Box box)
    {
        for (var i = 0; i < _waitingTexts.Count; i++)
        {
            var (text, alpha, bounds) = _waitingTexts[i];
            if (bounds is null)
            {
                bounds = BoundsOf(text);
                _waitingTexts[i] = (text, alpha, bounds);
            }
            if (!bounds.Value.Overlaps(box)) continue;
            DrawWaitingTexts();
            return;
        }
    }

    void DrawWaitingTexts()
    {
        foreach (var (text, alpha, _) in _waitingTexts) DrawText(text, alpha);
        _waitingTexts.Clear();
        EndSdf();
    }

    void DrawImage(Image image, float alpha)
    {
        var rt = image.RectTransform;
        var color = image.Color.WithAlpha(alpha).ToRaylib();
        if (image.Sprite is { } sprite && image.PreserveAspect) FitAspect(rt, sprite);
        else rt.GetWorldCorners(_corners);
        DrawWaitingTextsUnder(CornersBox());

        var axisAligned = MathF.Abs(_corners[0].X - _corners[1].X) < 0.01f && MathF.Abs(_corners[0].Y - _corners[3].Y) < 0.01f;
        var ul = Flip(_corners[1]);
        var lr = Flip(_corners[3]);
        var rect = new Rectangle(MathF.Min(ul.X, lr.X), MathF.Min(ul.Y, lr.Y), MathF.Abs(lr.X - ul.X), MathF.Abs(lr.Y - ul.Y));

        if (image.Sprite is null)
        {
            if (image.CornerRadius > 0 && axisAligned)
            {
                var scale = rt.LossyScale.X;
                var roundness = Math.Clamp(2 * image.CornerRadius * scale / MathF.Max(1, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
                RL.DrawRectangleRounded(rect, roundness, 12, color);
            }
            else Quad(Rlgl.GetTextureIdDefault(), color, 0, 1, 1, 0);
            return;
        }

        var tex = _gpu.TextureOf(image.Sprite.Texture);
        if (image.Type == ImageType.Sliced && !image.Sprite.Border.IsZero && axisAligned)
        {
            var r = image.Sprite.Rect;
            var b = image.Sprite.Border;
            var info = new NPatchInfo
            {
                Source = new Rectangle(r.X, tex.Height - r.Y - r.Height, r.Width, r.Height),
                Left = (int)b.Left,
                Top = (int)b.Top,
                Right = (int)b.Right,
                Bottom = (int)b.Bottom,
                Layout = NPatchLayout.NinePatch,
            };
            RL.DrawTextureNPatch(tex, info, rect, Vector2.Zero, 0, color);
            return;
        }
        var (u0, v0, u1, v1) = WorldDrawer.Uv(image.Sprite, tex);
        Quad(tex.Id, color, u0, v0, u1, v1);
    }

    void DrawLine(UiLine line, float alpha)
    {
        line.BuildStrip(_left, _right, _lineColors);
        if (_left.Count < 2) return;
        var t = line.Transform;
        var box = Box.Empty;
        for (var i = 0; i < _left.Count; i++)
            box = box.Add(Flip(t.TransformPoint(new Vector3(_left[i], 0)))).Add(Flip(t.TransformPoint(new Vector3(_right[i], 0))));
        DrawWaitingTextsUnder(box);
        uint texture = Rlgl.GetTextureIdDefault();
        float u = 0.5f, v0 = 0, v1 = 1;
        if (line.Sprite is { } sprite)
        {
            var tex = _gpu.TextureOf(sprite.Texture);
            texture = tex.Id;
            (var u0, v0, var u1, v1) = WorldDrawer.Uv(sprite, tex);
            // Down the middle of the sprite's columns: it may be one picture of several in a texture.
            u = (u0 + u1) / 2;
        }
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i + 1 < _left.Count; i++)
        {
            var a = (_lineColors[i] * line.Color).WithAlpha(_lineColors[i].A * alpha).ToRaylib();
            var b = (_lineColors[i + 1] * line.Color).WithAlpha(_lineColors[i + 1].A * alpha).ToRaylib();
            var l0 = Flip(t.TransformPoint(new Vector3(_left[i], 0)));
            var r0 = Flip(t.TransformPoint(new Vector3(_right[i], 0)));
            var l1 = Flip(t.TransformPoint(new Vector3(_left[i + 1], 0)));
            var r1 = Flip(t.TransformPoint(new Vector3(_right[i + 1], 0)));
            // Counter-clockwise in raylib's y-down space whichever way the line turns: culling is off.
            Rlgl.Color4ub(a.R, a.G, a.B, a.A);
            Rlgl.TexCoord2f(u, v1); Rlgl.Vertex2f(l0.X, l0.Y);
            Rlgl.TexCoord2f(u, v0); Rlgl.Vertex2f(r0.X, r0.Y);
            Rlgl.Color4ub(b.R, b.G, b.B, b.A);
            Rlgl.TexCoord2f(u, v0); Rlgl.Vertex2f(r1.X, r1.Y);
            Rlgl.TexCoord2f(u, v1); Rlgl.Vertex2f(l1.X, l1.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void FitAspect(RectTransform rt, Sprite sprite)
    {
        var r = rt.Rect;
        var aspect = sprite.Rect.Width / MathF.Max(1e-6f, sprite.Rect.Height);
        float w = r.Width, h = r.Height;
        if (w / MathF.Max(1e-6f, h) > aspect) w = h * aspect;
        else h = w / aspect;
        var cx = r.X + r.Width / 2;
        var cy = r.Y + r.Height / 2;
        _corners[0] = rt.TransformPoint(new Vector3(cx - w / 2, cy - h / 2, 0));
        _corners[1] = rt.TransformPoint(new Vector3(cx - w / 2, cy + h / 2, 0));
        _corners[2] = rt.TransformPoint(new Vector3(cx + w / 2, cy + h / 2, 0));
        _corners[3] = rt.TransformPoint(new Vector3(cx + w / 2, cy - h / 2, 0));
    }

    /// <summary>A textured quad over the current corners; (u0, v0) is the lower-left texture coordinate.</summary>
    void Quad(uint textureId, RlColor c, float u0, float v0, float u1, float v1)
    {
        var ll = Flip(_corners[0]);
        var ul = Flip(_corners[1]);
        var ur = Flip(_corners[2]);
        var lr = Flip(_corners[3]);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(ul.X, ul.Y);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(ll.X, ll.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(lr.X, lr.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(ur.X, ur.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    void DrawText(Text text, float alpha)
    {
        var runs = text.Layout();
        if (runs.Count == 0) return;
        var font = _gpu.FontOf(text.EffectiveFont);
        var t = text.Transform;
        var scale = t.LossyScale.Y;
        var perEm = FontMetrics.PixelHeightPerEm(font, text.EffectiveFont);
        var em = text.DrawnFontSize * scale;
        var size = em * perEm;
        var rotation = t.Rotation;
        var degrees = -2f * MathF.Atan2(rotation.Z, rotation.W) * 180f / MathF.PI;
        // The line box is 1.2 ems tall; the rasteriser's box (ascender to descender) is centred in it,
        // which centres the capitals too.
        var glyphTop = text.DrawnFontSize * (1.2f - perEm) / 2;
        var outline = text.OutlineWidth * em;
        var outlineColor = text.OutlineColor.WithAlpha(text.OutlineColor.A * alpha).ToRaylib();

        var rotated = MathF.Abs(degrees) > 0.01f;
        var sdf = outline > 0 && InDistanceAtlas(text, runs) ? BeginSdf(text, alpha, perEm) : null;
        if (sdf is null) EndSdf();
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            _gpu.CheckGlyphs(text.EffectiveFont, run.Text);
            var pos = Flip(t.TransformPoint(new Vector3(run.TopLeft.X, run.TopLeft.Y - glyphTop, 0)));
            if (sdf is { } distances)
            {
                DrawRun(distances, run.Text, pos, rotated ? degrees : 0, size, run.Color.WithAlpha(run.Color.A * alpha).ToRaylib());
                continue;
            }
            if (outline > 0)
                foreach (var d in OutlineDirections)
                    DrawRun(font, run.Text, pos + d * outline, rotated ? degrees : 0, size, outlineColor);
            DrawRun(font, run.Text, pos, rotated ? degrees : 0, size, run.Color.WithAlpha(run.Color.A * alpha).ToRaylib());
        }
    }

    static bool InDistanceAtlas(Text text, IReadOnlyList<PlacedRun> runs)
    {
        var atlas = text.EffectiveFont.Glyphs.MainOnly;
        for (var i = 0; i < runs.Count; i++)
            if (!atlas.ContainsAll(runs[i].Text)) return false;
        return true;
    }

    /// <summary>
    /// Binds the one-pass outline shader for an outlined text and gives it the text's outline (only
    /// when that changed, so a screen of number labels draws as one batch); null when it is not
    /// available, and the text is outlined by repeated draws instead.
    /// </summary>
    RlFont? BeginSdf(Text text, float alpha, float perEm)
    {
        if (_gpu.SdfFontOf(text.EffectiveFont) is not { } font) return null;
        _sdfShader ??= Shader.Find(SdfShaderName) is { } found ? _gpu.ShaderOf(found) : null;
        if (_sdfShader is not { } shader) return null;
        // The outline's width in atlas pixels (an em there is the atlas size over perEm), as atlas alpha:
        // one unit of alpha spans twice the spread.
        var outline = (text.OutlineColor.WithAlpha(text.OutlineColor.A * alpha), text.OutlineWidth * SdfFont.BaseSize / perEm / (2f * SdfFont.Spread));
        if (!_sdfOn)
        {
            RL.BeginShaderMode(shader);
            _sdfOn = true;
            _outlineColorLoc = RL.GetShaderLocation(shader, "_OutlineColor");
            _outlineWidthLoc = RL.GetShaderLocation(shader, "_OutlineWidth");
            _sdfOutline = default;
        }
        if (outline != _sdfOutline)
        {
            Rlgl.DrawRenderBatchActive();
            RL.SetShaderValue(shader, _outlineColorLoc, outline.Item1.ToVector4(), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(shader, _outlineWidthLoc, outline.Item2, ShaderUniformDataType.Float);
            _sdfOutline = outline;
        }
        return font;
    }

    void EndSdf()
    {
        if (!_sdfOn) return;
        RL.EndShaderMode();
        _sdfOn = false;
    }

    public const string SdfShaderName = "Engine/SdfText";

    // The rotating form pushes a matrix per call; most labels are upright and skip it.
    static void DrawRun(Raylib_cs.Font font, string text, Vector2 pos, float degrees, float size, RlColor color)
    {
        if (degrees == 0) RL.DrawTextEx(font, text, pos, size, 0, color);
        else RL.DrawTextPro(font, text, pos, Vector2.Zero, degrees, size, 0, color);
    }
}
