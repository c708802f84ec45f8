/*
 * Records the pictures of a live UI as plain draw lists and replays them through raylib, so the
 * cost of drawing alone can be timed. Capture walks the canvases in paint order, turns images and
 * lines into pixel-space records, holds labels back until a picture overlaps one, and loads
 * textures and fonts on first use. Draw replays one recorded frame into an off-screen target and
 * presents it, without touching the UI again; Save writes out that target. The capture helpers
 * share scratch state, above all the corner array and the waiting labels, so their order of calls
 * matters. Raylib's window must be open from construction until Dispose, because the resources
 * live on the GPU.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.Raylib;
using BlobMerge.Engine.UI;
using Raylib_cs;
using Image = BlobMerge.Engine.UI.Image;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlShader = Raylib_cs.Shader;

namespace BlobMerge.Bench;

/// <summary>
/// The level-select screen's pictures drawn by bare raylib: frames taken from the real screen as lists of
/// quads (bubbles, badges, plates), strips (the path) and labels over the frame's clear colour (the
/// backdrop's lower hue), then drawn into a frame target of the
/// same size and shown as the window shows its frame, with none of the scene, the layout or the UI walk. The
/// pictures are the player's: the same textures and rows of them, the same glyph atlases, sizes and
/// one-pass outlines, and labels in the order the screen draws them (held back until something covers
/// them, so runs of outlined labels share one shader bind).
/// </summary>
sealed class LevelSelectBareDrawing : IDisposable
{
    /// <summary>
    /// Corners are in pixels with y growing downwards. Uv holds left u, v of the lower edge, right
    /// u and v of the upper edge: a sprite at (0, 0) of 32x16 in a 64x64 texture gives (0, 1, 0.5,
    /// 0.75). A texture with Id 0 means plain colour, and only such quads get a Roundness above 0.
    /// </summary>
    readonly record struct Quad(Texture2D Texture, Vector2 UpperLeft, Vector2 LowerLeft, Vector2 LowerRight, Vector2 UpperRight, Vector4 Uv, RlColor Color, float Roundness);
    /// <summary>
    /// Left, Right and Colors run in parallel, one entry per point of the line. U is the same all
    /// along; V0 belongs to the right edge and V1 to the left.
    /// </summary>
    readonly record struct Strip(Texture2D Texture, Vector2[] Left, Vector2[] Right, RlColor[] Colors, float U, float V0, float V1);
    readonly record struct Patch(Texture2D Texture, NPatchInfo Info, Rectangle Rect, RlColor Color);

    /// <summary>One run of a label; <see cref="Outline"/> is null for a plain one.</summary>
    readonly record struct Label(RlFont Font, string Text, Vector2 Position, float Size, RlColor Color, (Vector4 Color, float Width)? Outline);

    /// <summary>
    /// Bounds for the overlap test between labels and pictures. Edges that merely touch count as
    /// overlapping, which at worst releases labels early.
    /// </summary>
    readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        /// <summary>
        /// Inverted infinities, so the first Add yields exactly that point, and a box without
        /// points overlaps nothing.
        /// </summary>
        public static Box Empty => new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        public Box Add(Vector2 p) => new(MathF.Min(MinX, p.X), MathF.Min(MinY, p.Y), MathF.Max(MaxX, p.X), MathF.Max(MaxY, p.Y));
        public bool Overlaps(Box o) => MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;
    }

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Draws holds boxed Quad, Strip, Patch and Label values in paint order; Draw tells them apart
    /// by type, so a new kind of record needs a case there.
    /// </summary>
    readonly List<(RlColor Clear, List<object> Draws)> _frames = new();
    readonly Dictionary<Texture, Texture2D> _textures = new();
    /// <summary>
    /// May hold raylib's built-in font for several keys, which Dispose has to leave alone.
    /// </summary>
    readonly Dictionary<BlobMerge.Engine.UI.Font, RlFont> _fonts = new();
    /// <summary>
    /// A null value records that the font has no usable distance-field atlas, so the load is not
    /// tried again.
    /// </summary>
    readonly Dictionary<BlobMerge.Engine.UI.Font, RlFont?> _sdfFonts = new();
    /// <summary>
    /// Null when the shader file is missing or does not load; SdfFontOf then returns null and
    /// outlined text is recorded as plain.
    /// </summary>
    readonly RlShader? _sdfShader;
    readonly int _outlineColorLoc, _outlineWidthLoc;
    readonly RenderTexture2D _target;
    readonly int _width, _height;
    readonly List<Canvas> _canvases = new();
    readonly List<Graphic> _graphics = new();
    /// <summary>
    /// Corners of the image being captured, with y up: lower left, upper left, upper right, lower
    /// right. ImageOf fills them and CornersBox reads them.
    /// </summary>
    readonly Vector3[] _corners = new Vector3[4];
    readonly List<Vector2> _left = new(), _right = new();
    readonly List<BlobMerge.Engine.Color> _lineColors = new();
    /// <summary>
    /// Labels seen but not yet put into the frame, in screen order, with the pixel bounds that a
    /// later picture is tested against.
    /// </summary>
    readonly List<(Label Label, Box Bounds)> _waiting = new();

    public LevelSelectBareDrawing(int width, int height)
    {
        (_width, _height) = (width, height);
        _target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        if (BlobMerge.Engine.Shader.Find("Engine/SdfText")?.FragmentFile is not { } file) return;
        var shader = RL.LoadShader(null, file);
        if (RL.IsShaderValid(shader))
        {
            _sdfShader = shader;
            _outlineColorLoc = RL.GetShaderLocation(shader, "_OutlineColor");
            _outlineWidthLoc = RL.GetShaderLocation(shader, "_OutlineWidth");
        }
    }

    public int FrameCount => _frames.Count;

    /// <summary>
    /// From y-up world coordinates to y-down pixels: at a height of 960, y = 900 becomes 60.
    /// </summary>
    Vector2 Flip(Vector3 p) => new(p.X, _height - p.Y);

    /// <summary>Takes what the screen shows now as one more frame.</summary>
    public void Capture(UiSystem ui)
    {
        var frame = new List<object>();
        ui.GetRootCanvases(_canvases);
        foreach (var canvas in _canvases)
        {
            _graphics.Clear();
            UiSystem.CollectGraphics(canvas, _graphics);
            foreach (var g in _graphics)
            {
                var alpha = g.EffectiveAlpha;
                // Skipped before the switch, so an invisible picture does not release the waiting
                // labels either.
                if (alpha <= 0.001f) continue;
                switch (g)
                {
                    // Arguments are evaluated left to right, and this relies on it: ImageOf must
                    // fill the corners before CornersBox reads them.
                    case Image image: Add(frame, ImageOf(image, alpha), CornersBox()); break;
                    case Text text: AddLabels(text, alpha); break;
                    case UiLine line when StripOf(line, alpha) is { } strip: Add(frame, strip, StripBox(strip)); break;
                }
            }
            // Keeps this canvas's labels below the next canvas's pictures, and after the last
            // canvas stops them from leaking into the next captured frame.
            ReleaseLabels(frame);
        }
        _frames.Add((ToRaylib(RenderWorld.For(EngineHost.Current).ClearColor, 1), frame));
    }

    /// <summary>A picture, after the waiting labels if it would cover one of them.</summary>
    void Add(List<object> frame, object draw, Box box)
    {
        // One overlap releases all waiting labels, not just the covered one, which preserves their
        // order. The break is required: ReleaseLabels clears the list being enumerated, and
        // another step of the loop would throw.
        foreach (var (_, bounds) in _waiting)
        {
            if (!bounds.Overlaps(box)) continue;
            ReleaseLabels(frame);
            break;
        }
        frame.Add(draw);
    }

    void ReleaseLabels(List<object> frame)
    {
        foreach (var (label, _) in _waiting) frame.Add(label);
        _waiting.Clear();
    }

    Box CornersBox()
    {
        var box = Box.Empty;
        foreach (var c in _corners) box = box.Add(Flip(c));
        return box;
    }

    static Box StripBox(Strip s)
    {
        var box = Box.Empty;
        foreach (var p in s.Left) box = box.Add(p);
        foreach (var p in s.Right) box = box.Add(p);
        return box;
    }

    /// <summary>
    /// Yields a Patch for an upright sliced sprite and a Quad for everything else, and leaves the
    /// corners set for the caller.
    /// </summary>
    object ImageOf(Image image, float alpha)
    {
        var rt = image.RectTransform;
        if (image.Sprite is { } fitted && image.PreserveAspect) FitAspect(rt, fitted);
        else rt.GetWorldCorners(_corners);
        var color = ToRaylib(image.Color, alpha);
        var ul = Flip(_corners[1]);
        var lr = Flip(_corners[3]);
        // The left edge must be vertical and the lower edge horizontal. Rounded rectangles and
        // nine-patches are drawn from an upright rectangle, so a rotated image falls back to a
        // plain quad.
        var axisAligned = MathF.Abs(_corners[0].X - _corners[1].X) < 0.01f && MathF.Abs(_corners[0].Y - _corners[3].Y) < 0.01f;
        // Min and Abs keep the size positive when a negative scale mirrors the image.
        var rect = new Rectangle(MathF.Min(ul.X, lr.X), MathF.Min(ul.Y, lr.Y), MathF.Abs(lr.X - ul.X), MathF.Abs(lr.Y - ul.Y));
        if (image.Sprite is not { } sprite)
        {
            // Raylib takes roundness as a share of half the shorter side. A radius of 10 at scale
            // 1 on a 100x40 rectangle gives 2 * 10 / 40 = 0.5, which raylib turns back into 10
            // pixels. The clamp caps the radius at half the shorter side, and Max(1, ...) avoids
            // dividing by zero.
            var roundness = image.CornerRadius > 0 && axisAligned
                ? Math.Clamp(2 * image.CornerRadius * rt.LossyScale.X / MathF.Max(1, MathF.Min(rect.Width, rect.Height)), 0f, 1f)
                : 0;
            return new Quad(default, ul, Flip(_corners[0]), lr, Flip(_corners[2]), new Vector4(0, 1, 1, 0), color, roundness);
        }
        var texture = TextureOf(sprite.Texture);
        var r = sprite.Rect;
        if (image.Type == ImageType.Sliced && !sprite.Border.IsZero && axisAligned)
        {
            var b = sprite.Border;
            // The source rectangle counts from the top row and the sprite's from the bottom: a
            // 20-pixel-high sprite at y = 0 of a 100-pixel texture starts at 80. Fractions of a
            // border are cut off.
            var info = new NPatchInfo
            {
                Source = new Rectangle(r.X, texture.Height - r.Y - r.Height, r.Width, r.Height),
                Left = (int)b.Left,
                Top = (int)b.Top,
                Right = (int)b.Right,
                Bottom = (int)b.Bottom,
                Layout = NPatchLayout.NinePatch,
            };
            return new Patch(texture, info, rect, color);
        }
        // Sprite rectangles count from the bottom row; texture coordinates from the top one.
        var uv = new Vector4(r.X / texture.Width, 1 - r.Y / texture.Height, (r.X + r.Width) / texture.Width, 1 - (r.Y + r.Height) / texture.Height);
        return new Quad(texture, ul, Flip(_corners[0]), lr, Flip(_corners[2]), uv, color, 0);
    }

    /// <summary>
    /// Writes the corners of the largest centred box with the sprite's proportions, in the same
    /// order as GetWorldCorners. A square sprite in a 200x100 rectangle gets 100x100; the 1e-6
    /// floors guard against zero heights.
    /// </summary>
    void FitAspect(RectTransform rt, Sprite sprite)
    {
        var r = rt.Rect;
        var aspect = sprite.Rect.Width / MathF.Max(1e-6f, sprite.Rect.Height);
        float w = r.Width, h = r.Height;
        if (w / MathF.Max(1e-6f, h) > aspect) w = h * aspect;
        else h = w / aspect;
        var (cx, cy) = (r.X + r.Width / 2, r.Y + r.Height / 2);
        _corners[0] = rt.TransformPoint(new Vector3(cx - w / 2, cy - h / 2, 0));
        _corners[1] = rt.TransformPoint(new Vector3(cx - w / 2, cy + h / 2, 0));
        _corners[2] = rt.TransformPoint(new Vector3(cx + w / 2, cy + h / 2, 0));
        _corners[3] = rt.TransformPoint(new Vector3(cx + w / 2, cy - h / 2, 0));
    }

    Strip? StripOf(UiLine line, float alpha)
    {
        line.BuildStrip(_left, _right, _lineColors);
        // A single point has no segment to draw.
        if (_left.Count < 2) return null;
        var t = line.Transform;
        // Copied into arrays because the scratch lists are refilled by the next line, while the
        // strip lives as long as its frame.
        var left = _left.Select(p => Flip(t.TransformPoint(new Vector3(p, 0)))).ToArray();
        var right = _right.Select(p => Flip(t.TransformPoint(new Vector3(p, 0)))).ToArray();
        // The tint affects red, green and blue; the alpha of the product is ignored in favour of
        // the one passed separately.
        var colors = _lineColors.Select(c => ToRaylib(c * line.Color, c.A * alpha)).ToArray();
        if (line.Sprite is not { } sprite) return new Strip(default, left, right, colors, 0.5f, 0, 1);
        // Down the middle of the sprite's columns, across its rows (which count from the texture's bottom).
        var texture = TextureOf(sprite.Texture);
        var r = sprite.Rect;
        return new Strip(texture, left, right, colors, (r.X + r.Width / 2) / texture.Width, 1 - r.Y / texture.Height, 1 - (r.Y + r.Height) / texture.Height);
    }

    void AddLabels(Text text, float alpha)
    {
        var runs = text.Layout();
        if (runs.Count == 0) return;
        var t = text.Transform;
        var perEm = FontMetrics.PixelHeightPerEm(text.EffectiveFont.FilePath);
        var em = text.DrawnFontSize * t.LossyScale.Y;
        // The line box is 1.2 ems tall with the glyphs' box centred in it, as the screen places them.
        var glyphTop = text.DrawnFontSize * (1.2f - perEm) / 2;
        // All or nothing: a single run with a character outside the main glyphs makes the whole
        // text use the plain font without an outline. The width is converted from ems to atlas
        // pixels and then to a share of twice the field's spread.
        var outlined = text.OutlineWidth > 0 && runs.All(r => text.EffectiveFont.Glyphs.MainOnly.ContainsAll(r.Text)) ? SdfFontOf(text.EffectiveFont) : null;
        (Vector4, float)? outline = outlined is null ? null
            : (text.OutlineColor.WithAlpha(text.OutlineColor.A * alpha).ToVector4(), text.OutlineWidth * SdfFont.BaseSize / perEm / (2f * SdfFont.Spread));
        var font = outlined ?? FontOf(text.EffectiveFont);
        // Widens the bounds by half an em plus the outline, so glyphs that overhang their line box
        // still count as covered. At size 40 with an outline of 0.1 that is 24 units.
        var pad = text.DrawnFontSize * (0.5f + text.OutlineWidth);
        foreach (var run in runs)
        {
            // Local y grows upwards, so subtracting glyphTop moves the text down: at size 40 with
            // perEm = 1 it is 4 units. Raylib scales by glyph pixel height rather than by em,
            // hence em * perEm.
            var label = new Label(font, run.Text, Flip(t.TransformPoint(new Vector3(run.TopLeft.X, run.TopLeft.Y - glyphTop, 0))), em * perEm, ToRaylib(run.Color, run.Color.A * alpha), outline);
            float x0 = run.TopLeft.X - pad, x1 = run.TopLeft.X + run.Width + pad, y1 = run.TopLeft.Y + pad, y0 = run.TopLeft.Y - text.DrawnLineHeight - pad;
            // All four corners are transformed, since under a rotation two opposite ones would not
            // bound the label.
            var box = Box.Empty.Add(Flip(t.TransformPoint(new Vector3(x0, y0, 0)))).Add(Flip(t.TransformPoint(new Vector3(x1, y0, 0))))
                .Add(Flip(t.TransformPoint(new Vector3(x0, y1, 0)))).Add(Flip(t.TransformPoint(new Vector3(x1, y1, 0))));
            _waiting.Add((label, box));
        }
    }

    /// <summary>
    /// The alpha argument replaces c.A, so callers must multiply in the colour's own alpha where it
    /// should count.
    /// </summary>
    static RlColor ToRaylib(BlobMerge.Engine.Color c, float alpha) =>
        new(BlobMerge.Engine.Color.ToByte(c.R), BlobMerge.Engine.Color.ToByte(c.G), BlobMerge.Engine.Color.ToByte(c.B), BlobMerge.Engine.Color.ToByte(alpha));

    /// <summary>
    /// Loads each texture once and owns the copy until Dispose. Textures without a file are rebuilt
    /// from their pixels.
    /// </summary>
    Texture2D TextureOf(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var loaded)) return loaded;
        if (texture.FilePath is { } file) loaded = RL.LoadTexture(file);
        else
        {
            var image = RL.GenImageColor(texture.Width, texture.Height, RlColor.White);
            // The pixel array starts at the bottom row and the image at the top, so in a texture 4
            // high row 0 is written to row 3.
            var pixels = texture.Pixels;
            for (var y = 0; y < texture.Height; y++)
                for (var x = 0; x < texture.Width; x++)
                    RL.ImageDrawPixel(ref image, x, texture.Height - 1 - y, ToRaylib(pixels[y * texture.Width + x], pixels[y * texture.Width + x].A));
            loaded = RL.LoadTextureFromImage(image);
            // The pixels are on the GPU by now; the copy in main memory has to be freed
            // separately.
            RL.UnloadImage(image);
        }
        RL.SetTextureFilter(loaded, texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        return _textures[texture] = loaded;
    }

    RlFont FontOf(BlobMerge.Engine.UI.Font font)
    {
        if (_fonts.TryGetValue(font, out var loaded)) return loaded;
        // Falls back to raylib's built-in font when there is no file or the atlas does not load.
        loaded = font.FilePath is not null && FontAtlas.Load(font.Glyphs) is { } atlas ? atlas : RL.GetFontDefault();
        return _fonts[font] = loaded;
    }

    RlFont? SdfFontOf(BlobMerge.Engine.UI.Font font)
    {
        if (_sdfShader is null) return null;
        if (_sdfFonts.TryGetValue(font, out var loaded)) return loaded;
        return _sdfFonts[font] = font.FilePath is not null ? SdfFont.Load(font.Glyphs.MainOnly) : null;
    }

    /// <summary>Draws frame <paramref name="index"/> (of those taken, round and round) and shows it.</summary>
    public void Draw(int index)
    {
        // Needs at least one captured frame, as the remainder by zero throws. With 230 frames,
        // index 230 shows frame 0 again.
        var (clear, frame) = _frames[index % _frames.Count];
        RL.BeginTextureMode(_target);
        // The window's frame keeps coverage in alpha (translucent edges over opaque ground stay opaque).
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // Applies the factors set just above, so they must come first. Alpha then adds up as
        // coverage: 0.5 over 1 gives 0.5 + 1 * 0.5 = 1, where ordinary alpha blending would leave
        // 0.75.
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        RL.ClearBackground(clear);
        // Mirrored images and strips may wind either way round, and culling would drop some of
        // them.
        Rlgl.DisableBackfaceCulling();
        (Vector4 Color, float Width)? bound = null;
        // In this loop, bound is the outline whose values the shader holds, and null means that
        // the shader is off. Neighbouring labels with equal outlines therefore share one batch.
        foreach (var draw in frame)
        {
            if (draw is Label { Outline: { } outline } label && _sdfShader is { } shader)
            {
                if (bound is null) RL.BeginShaderMode(shader);
                if (bound != outline)
                {
                    // Raylib queues vertices and reads uniforms when the queue is drawn. Without
                    // this flush, labels already queued would take on the new outline.
                    Rlgl.DrawRenderBatchActive();
                    RL.SetShaderValue(shader, _outlineColorLoc, outline.Color, ShaderUniformDataType.Vec4);
                    RL.SetShaderValue(shader, _outlineWidthLoc, outline.Width, ShaderUniformDataType.Float);
                    bound = outline;
                }
                RL.DrawTextEx(label.Font, label.Text, label.Position, label.Size, 0, label.Color);
                continue;
            }
            // A picture or plain label ends the run, since it must be drawn with the default
            // shader.
            if (bound is not null)
            {
                RL.EndShaderMode();
                bound = null;
            }
            switch (draw)
            {
                // Must stay ahead of the general Quad case, which would otherwise take rounded
                // rectangles too.
                case Quad q when q.Texture.Id == 0 && q.Roundness > 0:
                    RL.DrawRectangleRounded(new Rectangle(q.UpperLeft.X, q.UpperLeft.Y, q.LowerRight.X - q.UpperLeft.X, q.LowerRight.Y - q.UpperLeft.Y), q.Roundness, 12, q.Color);
                    break;
                case Quad q: DrawQuad(q); break;
                case Patch p: RL.DrawTextureNPatch(p.Texture, p.Info, p.Rect, Vector2.Zero, 0, p.Color); break;
                case Strip s: DrawStrip(s); break;
                case Label l: RL.DrawTextEx(l.Font, l.Text, l.Position, l.Size, 0, l.Color); break;
            }
        }
        if (bound is not null) RL.EndShaderMode();
        // Draws what is still queued before culling returns, as the state at the time of the flush
        // decides what is culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RL.EndBlendMode();
        RL.EndTextureMode();
        RL.BeginDrawing();
        // As the window shows its frame: a copy when it fills the window pixel for pixel, else a quad between bars.
        var (x, y, w, h) = new ViewportLayout(RL.GetScreenWidth(), RL.GetScreenHeight(), RaylibWindow.FrameAspect).Content;
        // The render size is checked as well as the layout, because on a scaled display it can
        // differ from the screen size and a plain copy would not fit.
        if (x == 0 && y == 0 && w == _width && h == _height && RL.GetRenderWidth() == _width && RL.GetRenderHeight() == _height)
            NativeRlgl.CopyColor(_target.Id, 0, _width, _height);
        else
        {
            RL.ClearBackground(RaylibWindow.BarColor);
            // The negative source height turns the picture upright: a render texture stores its
            // bottom row first.
            RL.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(x, y, w, h), Vector2.Zero, 0, RlColor.White);
        }
        RL.EndDrawing();
    }

    static void DrawQuad(Quad q)
    {
        // The default texture is white, so an untextured quad shows its colour unchanged.
        Rlgl.SetTexture(q.Texture.Id == 0 ? Rlgl.GetTextureIdDefault() : q.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
        Rlgl.TexCoord2f(q.Uv.X, q.Uv.W); Rlgl.Vertex2f(q.UpperLeft.X, q.UpperLeft.Y);
        Rlgl.TexCoord2f(q.Uv.X, q.Uv.Y); Rlgl.Vertex2f(q.LowerLeft.X, q.LowerLeft.Y);
        Rlgl.TexCoord2f(q.Uv.Z, q.Uv.Y); Rlgl.Vertex2f(q.LowerRight.X, q.LowerRight.Y);
        Rlgl.TexCoord2f(q.Uv.Z, q.Uv.W); Rlgl.Vertex2f(q.UpperRight.X, q.UpperRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void DrawStrip(Strip s)
    {
        Rlgl.SetTexture(s.Texture.Id == 0 ? Rlgl.GetTextureIdDefault() : s.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // Each pair of neighbouring points makes one quad, so 3 points give 2. The colour is set
        // per end, and the GPU blends from one to the other along the segment.
        for (var i = 0; i + 1 < s.Left.Length; i++)
        {
            var (a, b) = (s.Colors[i], s.Colors[i + 1]);
            Rlgl.Color4ub(a.R, a.G, a.B, a.A);
            Rlgl.TexCoord2f(s.U, s.V1); Rlgl.Vertex2f(s.Left[i].X, s.Left[i].Y);
            Rlgl.TexCoord2f(s.U, s.V0); Rlgl.Vertex2f(s.Right[i].X, s.Right[i].Y);
            Rlgl.Color4ub(b.R, b.G, b.B, b.A);
            Rlgl.TexCoord2f(s.U, s.V0); Rlgl.Vertex2f(s.Right[i + 1].X, s.Right[i + 1].Y);
            Rlgl.TexCoord2f(s.U, s.V1); Rlgl.Vertex2f(s.Left[i + 1].X, s.Left[i + 1].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Writes the frame target (the last frame drawn) to a PNG, to hold beside the screen's own.</summary>
    public void Save(string path)
    {
        // Call after Draw, as the target has no picture before that. The rows come back bottom
        // first, hence the flip.
        var image = RL.LoadImageFromTexture(_target.Texture);
        RL.ImageFlipVertical(ref image);
        RL.ExportImage(image, path);
        RL.UnloadImage(image);
    }

    /// <summary>
    /// Must run while the window is still open, since unloading needs its graphics context.
    /// </summary>
    public void Dispose()
    {
        foreach (var texture in _textures.Values) RL.UnloadTexture(texture);
        // The built-in font belongs to raylib, which frees it with the window; its texture id
        // tells it apart from the atlases loaded here.
        var builtIn = RL.GetFontDefault().Texture.Id;
        foreach (var font in _fonts.Values)
            if (font.Texture.Id != builtIn) RL.UnloadFont(font);
        foreach (var font in _sdfFonts.Values)
            if (font is { } sdf) RL.UnloadFont(sdf);
        if (_sdfShader is { } shader) RL.UnloadShader(shader);
        RL.UnloadRenderTexture(_target);
    }
}
