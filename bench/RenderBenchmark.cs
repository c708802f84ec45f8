using System.Diagnostics;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.Raylib;
using BlobMerge.Engine.UI;
using Raylib_cs;
using Color = BlobMerge.Engine.Color;
using Font = BlobMerge.Engine.UI.Font;
using Image = Raylib_cs.Image;
using Material = BlobMerge.Engine.Material;
using RL = Raylib_cs.Raylib;
using Shader = BlobMerge.Engine.Shader;

namespace BlobMerge.Bench;

/// <summary>
/// The cost of drawing through our rendering model against raylib called directly, in one window and
/// one run: 100 textured sprites, 100 texts and a full-screen blit through a shader, vsync off. The
/// bare loop copies frames exactly as ours does (framebuffer blits), so the ratio is fair. The two take
/// turns in short stretches and each keeps its median.
/// Prints the milliseconds per frame of both and their ratio. Needs a display (run under xvfb-run).
/// </summary>
public static class RenderBenchmark
{
    const int Sprites = 100;
    const int Texts = 100;
    const int Warmup = 60;
    const int Rounds = 7;
    const int Stretch = 240;
    const int StretchWarmup = 30;
    const int Width = 540;
    const int Height = 960;

    sealed class FullScreenBlit(Material material) : RenderPass
    {
        public override void Execute(IRenderContext context) => context.Blit(context.CameraTarget, context.CameraTarget, material);
    }

    public static void Run(string[] args)
    {
        var folder = BenchWindow.TempFolder("render");
        using var host = BenchWindow.NewHost(folder, Width, Height);
        var window = BenchWindow.Open(host, "render");
        if (window is null) Environment.Exit(1);
        var shader = Shader.Find("Engine/Composite") ?? throw new InvalidOperationException("content/Shaders/Engine/Composite.fs is missing");
        var pixels = Enumerable.Range(0, 64 * 64).Select(i => new Color((i % 64) / 63f, (i / 64) / 63f, 0.6f)).ToArray();
        var texture = Texture.FromPixels("bench", 64, 64, pixels);
        BuildModelScene(host, texture, new Material(shader));

        var bare = new BareScene(texture, shader, Font.Default);
        Action step = () => host.Step(1f / 60f);
        for (var i = 0; i < Warmup; i++) { step(); bare.DrawFrame(); }
        // The two loops take turns in short stretches and each keeps its median stretch, so a shared
        // machine that speeds up or slows down during the run weighs on both alike.
        var models = new List<double>();
        var directs = new List<double>();
        var modelBytes = double.MaxValue;
        for (var round = 0; round < Rounds; round++)
        {
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            models.Add(Time(step));
            modelBytes = Math.Min(modelBytes, (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)(StretchWarmup + Stretch));
            directs.Add(Time(bare.DrawFrame));
        }
        bare.Dispose();
        var (model, direct) = (Median(models), Median(directs));

        Measure.Print("render.model_ms_per_frame", model);
        Measure.Print("render.raylib_ms_per_frame", direct);
        Measure.Print("render.overhead_ratio", model / direct);
        Measure.Print("render.model_bytes_per_frame", modelBytes);
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    static double Time(Action frame)
    {
        for (var i = 0; i < StretchWarmup; i++) frame();
        // A timestamp, not a new stopwatch: the stretch's bytes are the frames' alone.
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < Stretch; i++) frame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / Stretch;
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    static Vector2 SpritePixel(int i) => new(20 + i % 10 * 52, 20 + i / 10 * 52);
    static Vector2 TextPixel(int i) => new(10 + i % 5 * 105, 540 + i / 5 * 20);

    static void BuildModelScene(EngineHost host, Texture texture, Material blit)
    {
        var world = RenderWorld.For(host);
        // One world unit per pixel, origin at the bottom-left corner, so both scenes draw at the same places.
        world.AddCamera(new OrthographicRenderView { Center = new Vector2(Width / 2f, Height / 2f), HalfHeight = Height / 2f, Aspect = Width / (float)Height, BackgroundColor = Color.Gray });
        var sprite = new Sprite(texture, pixelsPerUnit: 1f);
        for (var i = 0; i < Sprites; i++)
        {
            var go = new GameObject("Sprite");
            var p = SpritePixel(i);
            go.Transform.LocalPosition = new Vector3(p.X + 24, Height - p.Y - 24, 0);
            go.Transform.LocalScale = new Vector3(48f / 64f);
            go.AddComponent<SpriteRenderer>().Sprite = sprite;
        }
        var canvas = GameObject.CreateUi("Canvas").AddComponent<Canvas>();
        for (var i = 0; i < Texts; i++)
        {
            var text = Ui.Label("Text", canvas.Transform, $"Label {i}", 18, Color.White);
            text.Alignment = TextAnchor.UpperLeft;
            var rt = text.RectTransform;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = new Vector2(0, 1);
            rt.SizeDelta = new Vector2(100, 20);
            var p = TextPixel(i);
            rt.AnchoredPosition = new Vector2(p.X, Height - p.Y);
        }
        world.AddPass(new FullScreenBlit(blit));
    }

    /// <summary>The same picture drawn with raylib calls alone.</summary>
    sealed class BareScene : IDisposable
    {
        readonly Texture2D _texture;
        readonly Raylib_cs.Shader _shader;
        readonly Raylib_cs.Font _font;
        readonly RenderTexture2D _frame = RL.LoadRenderTexture(Width, Height);
        readonly RenderTexture2D _copy = RL.LoadRenderTexture(Width, Height);
        readonly string[] _labels = Enumerable.Range(0, Texts).Select(i => $"Label {i}").ToArray();

        public unsafe BareScene(Texture texture, Shader shader, Font font)
        {
            var bytes = new byte[texture.Width * texture.Height * 4];
            var px = texture.Pixels;
            for (var i = 0; i < px.Length; i++)
            {
                bytes[i * 4] = Color.ToByte(px[i].R);
                bytes[i * 4 + 1] = Color.ToByte(px[i].G);
                bytes[i * 4 + 2] = Color.ToByte(px[i].B);
                bytes[i * 4 + 3] = 255;
            }
            fixed (byte* p = bytes)
                _texture = RL.LoadTextureFromImage(new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            _shader = RL.LoadShader(null, shader.FragmentFile);
            _font = RL.LoadFontEx(font.FilePath!, 96, null!, 0);
        }

        public void DrawFrame()
        {
            RL.BeginTextureMode(_frame);
            RL.ClearBackground(new Raylib_cs.Color(128, 128, 128, 255));
            var src = new Rectangle(0, 0, _texture.Width, _texture.Height);
            for (var i = 0; i < Sprites; i++)
            {
                var p = SpritePixel(i);
                RL.DrawTexturePro(_texture, src, new Rectangle(p.X, p.Y, 48, 48), Vector2.Zero, 0, Raylib_cs.Color.White);
            }
            RL.EndTextureMode();
            // Copies as our renderer does: a framebuffer blit, not a textured quad.
            RL.BeginTextureMode(_copy);
            NativeRlgl.CopyColor(_frame.Id, _copy.Id, Width, Height);
            RL.EndTextureMode();
            RL.BeginTextureMode(_frame);
            RL.BeginShaderMode(_shader);
            RL.DrawTexturePro(_copy.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0, Raylib_cs.Color.White);
            RL.EndShaderMode();
            for (var i = 0; i < Texts; i++) RL.DrawTextEx(_font, _labels[i], TextPixel(i), 18, 0, Raylib_cs.Color.White);
            RL.EndTextureMode();

            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            if (RL.GetRenderWidth() == Width && RL.GetRenderHeight() == Height) NativeRlgl.CopyColor(_frame.Id, 0, Width, Height);
            else RL.DrawTexturePro(_frame.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()), Vector2.Zero, 0, Raylib_cs.Color.White);
            RL.EndDrawing();
        }

        public void Dispose()
        {
            RL.UnloadTexture(_texture);
            RL.UnloadShader(_shader);
            RL.UnloadFont(_font);
            RL.UnloadRenderTexture(_frame);
            RL.UnloadRenderTexture(_copy);
        }
    }
}
