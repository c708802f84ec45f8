using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Raylib_cs;
using Image = BlobMerge.Engine.UI.Image;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace BlobMerge.Bench;

/// <summary>
/// The level-select screen's pictures drawn by bare raylib: frames taken from the real screen as lists of
/// quads (bubbles, badges, plates), strips (the path) and labels, then drawn into a frame target of the
/// same size and shown, as the window does, with none of the scene, the layout or the UI walk.
/// </summary>
sealed class LevelSelectBareDrawing : IDisposable
{
    readonly record struct Quad(Texture2D Texture, Vector2 UpperLeft, Vector2 LowerLeft, Vector2 LowerRight, Vector2 UpperRight, Vector4 Uv, RlColor Color, float Roundness);
    readonly record struct Strip(Texture2D Texture, Vector2[] Left, Vector2[] Right, RlColor[] Colors, float U);
    readonly record struct Label(Raylib_cs.Font Font, string Text, Vector2 Position, float Size, RlColor Color);

    sealed class Frame
    {
        public readonly List<object> Draws = new();
    }

    readonly List<Frame> _frames = new();
    readonly Dictionary<Texture, Texture2D> _textures = new();
    readonly Dictionary<BlobMerge.Engine.UI.Font, Raylib_cs.Font> _fonts = new();
    readonly RenderTexture2D _target;
    readonly int _width, _height;
    readonly List<Canvas> _canvases = new();
    readonly List<Graphic> _graphics = new();
    readonly Vector3[] _corners = new Vector3[4];
    readonly List<Vector2> _left = new(), _right = new();
    readonly List<BlobMerge.Engine.Color> _lineColors = new();

    public LevelSelectBareDrawing(int width, int height)
    {
        (_width, _height) = (width, height);
        _target = RL.LoadRenderTexture(width, height);
    }

    public int FrameCount => _frames.Count;

    Vector2 Flip(Vector3 p) => new(p.X, _height - p.Y);

    /// <summary>Takes what the screen shows now as one more frame.</summary>
    public void Capture(UiSystem ui)
    {
        var frame = new Frame();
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
                    case Image image: frame.Draws.Add(QuadOf(image, alpha)); break;
                    case Text text: AddLabels(frame, text, alpha); break;
                    case UiLine line when StripOf(line, alpha) is { } strip: frame.Draws.Add(strip); break;
                }
            }
        }
        _frames.Add(frame);
    }

    Quad QuadOf(Image image, float alpha)
    {
        image.RectTransform.GetWorldCorners(_corners);
        var color = ToRaylib(image.Color, alpha);
        var ul = Flip(_corners[1]);
        var lr = Flip(_corners[3]);
        if (image.Sprite is not { } sprite)
        {
            var side = MathF.Max(1, MathF.Min(MathF.Abs(lr.X - ul.X), MathF.Abs(lr.Y - ul.Y)));
            var roundness = Math.Clamp(2 * image.CornerRadius * image.RectTransform.LossyScale.X / side, 0f, 1f);
            return new Quad(default, ul, Flip(_corners[0]), lr, Flip(_corners[2]), default, color, roundness);
        }
        var texture = TextureOf(sprite.Texture);
        var r = sprite.Rect;
        // Sprite rectangles count from the bottom row; texture coordinates from the top one.
        var uv = new Vector4(r.X / texture.Width, 1 - r.Y / texture.Height, (r.X + r.Width) / texture.Width, 1 - (r.Y + r.Height) / texture.Height);
        return new Quad(texture, ul, Flip(_corners[0]), lr, Flip(_corners[2]), uv, color, 0);
    }

    Strip? StripOf(UiLine line, float alpha)
    {
        line.BuildStrip(_left, _right, _lineColors);
        if (_left.Count < 2) return null;
        var t = line.Transform;
        var left = _left.Select(p => Flip(t.TransformPoint(new Vector3(p, 0)))).ToArray();
        var right = _right.Select(p => Flip(t.TransformPoint(new Vector3(p, 0)))).ToArray();
        var colors = _lineColors.Select(c => ToRaylib(c * line.Color, c.A * alpha)).ToArray();
        var texture = line.Sprite is { } sprite ? TextureOf(sprite.Texture) : default;
        var u = line.Sprite is { } s ? (s.Rect.X + s.Rect.Width / 2) / s.Texture.Width : 0.5f;
        return new Strip(texture, left, right, colors, u);
    }

    void AddLabels(Frame frame, Text text, float alpha)
    {
        var font = FontOf(text.EffectiveFont);
        var t = text.Transform;
        var size = text.FontSize * t.LossyScale.Y;
        foreach (var run in text.Layout())
            frame.Draws.Add(new Label(font, run.Text, Flip(t.TransformPoint(new Vector3(run.TopLeft, 0))), size, ToRaylib(run.Color, run.Color.A * alpha)));
    }

    static RlColor ToRaylib(BlobMerge.Engine.Color c, float alpha) =>
        new(BlobMerge.Engine.Color.ToByte(c.R), BlobMerge.Engine.Color.ToByte(c.G), BlobMerge.Engine.Color.ToByte(c.B), BlobMerge.Engine.Color.ToByte(alpha));

    Texture2D TextureOf(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var loaded)) return loaded;
        if (texture.FilePath is { } file) loaded = RL.LoadTexture(file);
        else
        {
            var image = RL.GenImageColor(texture.Width, texture.Height, RlColor.White);
            var pixels = texture.Pixels;
            for (var y = 0; y < texture.Height; y++)
                for (var x = 0; x < texture.Width; x++)
                    RL.ImageDrawPixel(ref image, x, texture.Height - 1 - y, ToRaylib(pixels[y * texture.Width + x], pixels[y * texture.Width + x].A));
            loaded = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
        }
        RL.SetTextureFilter(loaded, TextureFilter.Bilinear);
        return _textures[texture] = loaded;
    }

    Raylib_cs.Font FontOf(BlobMerge.Engine.UI.Font font)
    {
        if (_fonts.TryGetValue(font, out var loaded)) return loaded;
        loaded = font.FilePath is { } file ? RL.LoadFontEx(file, 96, null, 0) : RL.GetFontDefault();
        RL.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        return _fonts[font] = loaded;
    }

    /// <summary>Draws frame <paramref name="index"/> (of those taken, round and round) and shows it.</summary>
    public void Draw(int index)
    {
        var frame = _frames[index % _frames.Count];
        RL.BeginTextureMode(_target);
        RL.ClearBackground(RlColor.White);
        foreach (var draw in frame.Draws)
        {
            switch (draw)
            {
                case Quad q when q.Texture.Id == 0 && q.Roundness > 0:
                    RL.DrawRectangleRounded(new Rectangle(q.UpperLeft.X, q.UpperLeft.Y, q.LowerRight.X - q.UpperLeft.X, q.LowerRight.Y - q.UpperLeft.Y), q.Roundness, 12, q.Color);
                    break;
                case Quad q: DrawQuad(q); break;
                case Strip s: DrawStrip(s); break;
                case Label l: RL.DrawTextEx(l.Font, l.Text, l.Position, l.Size, 0, l.Color); break;
            }
        }
        RL.EndTextureMode();
        RL.BeginDrawing();
        RL.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()), Vector2.Zero, 0, RlColor.White);
        RL.EndDrawing();
    }

    static void DrawQuad(Quad q)
    {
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
        for (var i = 0; i + 1 < s.Left.Length; i++)
        {
            var (a, b) = (s.Colors[i], s.Colors[i + 1]);
            Rlgl.Color4ub(a.R, a.G, a.B, a.A);
            Rlgl.TexCoord2f(s.U, 1); Rlgl.Vertex2f(s.Left[i].X, s.Left[i].Y);
            Rlgl.TexCoord2f(s.U, 0); Rlgl.Vertex2f(s.Right[i].X, s.Right[i].Y);
            Rlgl.Color4ub(b.R, b.G, b.B, b.A);
            Rlgl.TexCoord2f(s.U, 0); Rlgl.Vertex2f(s.Right[i + 1].X, s.Right[i + 1].Y);
            Rlgl.TexCoord2f(s.U, 1); Rlgl.Vertex2f(s.Left[i + 1].X, s.Left[i + 1].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values) RL.UnloadTexture(texture);
        foreach (var font in _fonts.Values)
            if (font.Texture.Id != RL.GetFontDefault().Texture.Id) RL.UnloadFont(font);
        RL.UnloadRenderTexture(_target);
    }
}
