using System.Numerics;
using BlobMerge.Engine.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace BlobMerge.Engine.Raylib;

/// <summary>
/// The desktop window: opens it, keeps the frame's portrait layout in any window shape through one
/// <see cref="ViewportLayout"/>, and each frame draws the model into a frame target at the render
/// resolution (world through each camera, render passes, UI overlay) and shows it letterboxed.
/// F11 toggles full screen. Raylib has one window per process, so there is at most one of these.
/// </summary>
public sealed class RaylibWindow : IEngineModule, IWindowControl
{
    public const string Title = "BlobMerge";
    public const int MinimumWidth = 180;
    public const int MinimumHeight = 320;

    /// <summary>The frame is portrait 9:16 whatever the window's shape; the rest of the window shows bars.</summary>
    public const float FrameAspect = 9f / 16f;
    public static readonly Raylib_cs.Color BarColor = new(18, 18, 24, 255);

    readonly EngineHost _host;
    readonly GpuResources _gpu;
    readonly ShaderBinder _binder;
    readonly WorldDrawer _world;
    readonly UiDrawer _ui;
    readonly RaylibRenderContext _context;
    readonly List<IRenderCamera> _cameras = new();
    RenderTarget? _frame;
    string? _screenshotPath;
    int _screenshotFrame = -1;
    int _seriesFrom = int.MaxValue;
    bool _closed;
    bool _hadFocus;

    RaylibWindow(EngineHost host)
    {
        _host = host;
        _gpu = new GpuResources(host.Log);
        _binder = new ShaderBinder(_gpu);
        _world = new WorldDrawer(_gpu, _binder);
        _ui = new UiDrawer(_gpu);
        _context = new RaylibRenderContext(_gpu, _binder, _world);
        Input = new RaylibInput(this, host.Log);
    }

    internal RaylibInput Input { get; }

    public ViewportLayout Layout => WindowLayout();

    static ViewportLayout WindowLayout() => new(RL.GetScreenWidth(), RL.GetScreenHeight(), FrameAspect);

    /// <summary>True once the player closed the window.</summary>
    public bool ShouldClose => _closed || RL.WindowShouldClose();

    /// <summary>The length of the last frame in seconds.</summary>
    public static float FrameTime { get; private set; }

    double _frameEnd;
    bool _paced;

    // Raylib's one window, when it was opened before its host (see OpenHidden).
    static bool _hidden, _shownEarly;
    static bool _earlyVsync;

    /// <summary>
    /// Opens the window at the host's screen size (where the player left it, when the host restores the
    /// placement) and plugs the window, its input and its text metrics into the host; a window shown by
    /// <see cref="ShowBeforeHost"/> is taken over as it is. Returns null, with a logged error, when no
    /// window can be opened.
    /// </summary>
    public static RaylibWindow? Open(EngineHost host, bool vsync = true)
    {
        host.ClaimWindow();
        if (_shownEarly)
        {
            _shownEarly = false;
            vsync = _earlyVsync;
        }
        else
        {
            if (OpenHidden(host.Options.ScreenWidth, host.Options.ScreenHeight, vsync) is { } problem)
            {
                host.Log.Error(problem);
                return null;
            }
            ShowBeforeHost(host.Options.ScreenWidth, host.Options.ScreenHeight, host.Options.RestoreWindowPlacement ? WindowPlacement.Load(host.Prefs) : null, host.Log);
            _shownEarly = false;
        }

        var window = new RaylibWindow(host)
        {
            _paced = vsync,
            _frameEnd = RL.GetTime(),
        };
        host.AddModule(window);
        window.UpdateScreenSize();
        RenderWorld.For(host);
        var ui = UiSystem.For(host);
        ui.InputSource = window.Input;
        ui.TextMeasurer = new RaylibTextMeasurer(window._gpu);
        host.Device.UrlOpener = url => RL.OpenURL(url);
        host.Device.Window = window;
        host.Device.Clipboard = new RaylibClipboard();
        host.Log.Info($"Window {RL.GetScreenWidth()}x{RL.GetScreenHeight()} (render {RL.GetRenderWidth()}x{RL.GetRenderHeight()}), dpi scale {RL.GetWindowScaleDPI().X:0.##}");
        return window;
    }

    /// <summary>
    /// Opens the window hidden, before any host exists: the slow part of a start (the window library, the
    /// display, the GL context) runs while the rest of the start-up goes on elsewhere.
    /// <see cref="ShowBeforeHost"/> shows it, <see cref="Discard"/> closes it unseen. Null when it opened,
    /// else the error to log.
    /// </summary>
    public static string? OpenHidden(int width, int height, bool vsync = true)
    {
        if (CheckDisplay() is { } problem) return problem;
        _displayChecked = false;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, Title);
        DisplayCheck.Release();
        if (!RL.IsWindowReady()) return CannotOpen("no OpenGL 3.3 context");
        _hidden = true;
        _earlyVsync = vsync;
        RL.SetWindowMinSize(MinimumWidth, MinimumHeight);
        RL.SetExitKey(KeyboardKey.Null);
        return null;
    }

    static bool _displayChecked;

    /// <summary>
    /// Asks the display for a connection, as <see cref="OpenHidden"/> does first; a program that starts other
    /// work beside the window asks before, so the question is answered without that work in its way. Null
    /// when the display answers (it stays connected until the window opens), else the error to log.
    /// </summary>
    public static string? CheckDisplay()
    {
        if (_displayChecked) return null;
        if (DisplayCheck.Problem() is { } problem) return CannotOpen(problem);
        _displayChecked = true;
        return null;
    }

    static string CannotOpen(string problem) => $"Cannot open a window: {problem}. Use --headless to run without a window.";

    /// <summary>
    /// Shows the window opened by <see cref="OpenHidden"/> at its size (where the player left it, when
    /// <paramref name="saved"/>, fitted to today's monitors) with its first picture, so the player sees it
    /// while the host and the game start; the next <see cref="Open"/> takes it over.
    /// </summary>
    public static void ShowBeforeHost(int width, int height, WindowPlacement? saved, Logger log)
    {
        if (!_hidden) throw new InvalidOperationException("No hidden window to show; open one with OpenHidden.");
        if (saved is { } placement) RestorePlacement(placement, log);
        else if (width != RL.GetScreenWidth() || height != RL.GetScreenHeight()) RL.SetWindowSize(width, height);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        _hidden = false;
        _shownEarly = true;
        ShowFirstFrame(log);
    }

    /// <summary>Closes a window opened by <see cref="OpenHidden"/> that the run will not show.</summary>
    public static void Discard()
    {
        if (!_hidden) return;
        _hidden = false;
        RL.CloseWindow();
    }

    /// <summary>
    /// Writes the window's picture to a PNG right after <paramref name="frame"/> is drawn; with
    /// <paramref name="seriesFrom"/>, also every frame from that one on, numbered, beside it (for
    /// watching an animation frame by frame).
    /// </summary>
    public void RequestScreenshot(string path, int frame, int? seriesFrom = null)
    {
        _screenshotPath = path;
        _screenshotFrame = frame;
        _seriesFrom = seriesFrom ?? int.MaxValue;
    }

    /// <summary>The file of one frame of a series: "shot.png" gives "shot-00042.png".</summary>
    public static string SeriesPath(string path, int frame) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{frame:D5}.png");

    /// <summary>True once the requested screenshot was written.</summary>
    public bool ScreenshotTaken { get; private set; }

    /// <summary>Writes the last drawn frame (without the bars) to a PNG; false when there is none or it cannot be written.</summary>
    public bool SaveFrame(string path)
    {
        if (_frame is null) return false;
        var image = RL.LoadImageFromTexture(_gpu.TargetOf(_frame).Texture);
        RL.ImageFlipVertical(ref image);
        var ok = Export(image, path);
        RL.UnloadImage(image);
        return ok;
    }

    bool Export(Image image, string path)
    {
        var ok = RL.ExportImage(image, path);
        if (ok) _host.Log.Info($"Screenshot written to {path}");
        else _host.Log.Error($"Cannot write the screenshot to {path}");
        return ok;
    }

    void UpdateScreenSize()
    {
        var (w, h) = Layout.ScreenPixels(RL.GetWindowScaleDPI().X);
        if (w != _host.Device.ScreenWidth || h != _host.Device.ScreenHeight) _host.Device.SetScreenSize(w, h);
        _host.Device.Dpi = 96f * RL.GetWindowScaleDPI().X;
    }

    void IEngineModule.OnInput()
    {
        UpdateScreenSize();
        // A window that never had the focus (a display without a window manager) is not one that lost it.
        var focused = RL.IsWindowFocused();
        _hadFocus |= focused;
        _host.Device.SetSuspended(RL.IsWindowMinimized() || (_hadFocus && !focused));
        RememberPlacement(askPosition: ++_framesSincePosition >= PositionPollFrames);
    }

    public bool FullScreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullScreen() => RL.ToggleBorderlessWindowed();

    public unsafe void SetIcon(int size, Color[] pixels)
    {
        var bytes = new byte[size * size * 4];
        for (var i = 0; i < size * size; i++)
        {
            var c = pixels[i];
            bytes[i * 4] = Color.ToByte(c.R);
            bytes[i * 4 + 1] = Color.ToByte(c.G);
            bytes[i * 4 + 2] = Color.ToByte(c.B);
            bytes[i * 4 + 3] = Color.ToByte(c.A);
        }
        fixed (byte* p = bytes)
            RL.SetWindowIcon(new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    static void RestorePlacement(WindowPlacement saved, Logger log)
    {
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var at = RL.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        var fit = saved.FitTo(monitors, new Vector2(MinimumWidth, MinimumHeight));
        if (fit.Width != RL.GetScreenWidth() || fit.Height != RL.GetScreenHeight()) RL.SetWindowSize(fit.Width, fit.Height);
        if (fit.X is { } x && fit.Y is { } y) RL.SetWindowPosition(x, y);
        if (fit.FullScreen) RL.ToggleBorderlessWindowed();
        log.Info($"Window placement restored: {fit.Width}x{fit.Height}{(fit.X is null ? "" : $" at {fit.X},{fit.Y}")}{(fit.FullScreen ? ", full screen" : "")}");
    }

    WindowPlacement? _placement;

    // The position is a question to the display server (a round trip, some 40 µs), so it is asked
    // twice a second; a resize or a full-screen change is seen at once, and the exit asks again.
    const int PositionPollFrames = 30;
    int _framesSincePosition;

    /// <summary>Stores the window's size, position and full-screen state now (before the preferences are saved at exit).</summary>
    public void StorePlacement() => RememberPlacement(askPosition: true);

    /// <summary>Keeps the preferences up to date with the window's size, position and full-screen state; they are saved with the rest.</summary>
    void RememberPlacement(bool askPosition)
    {
        var fullScreen = FullScreen;
        WindowPlacement now;
        if (fullScreen)
        {
            // The windowed size and position to come back to stay as they were.
            if (_placement is not { } last) return;
            now = last with { FullScreen = true };
        }
        else
        {
            var (width, height) = (RL.GetScreenWidth(), RL.GetScreenHeight());
            if (!askPosition && _placement is { FullScreen: false } known && known.Width == width && known.Height == height) return;
            _framesSincePosition = 0;
            var at = RL.GetWindowPosition();
            now = new WindowPlacement(width, height, (int)at.X, (int)at.Y, false);
        }
        if (_placement == now) return;
        _placement = now;
        now.Store(_host.Prefs);
    }

    void IEngineModule.OnRender()
    {
        var device = _host.Device;
        if (_frame is null || _frame.Width != device.RenderWidth || _frame.Height != device.RenderHeight)
        {
            EngineObject.Destroy(_frame);
            _frame = new RenderTarget("_CameraColorTexture", device.RenderWidth, device.RenderHeight, FilterMode.Bilinear);
            _host.Log.Info($"Render size {device.RenderWidth}x{device.RenderHeight} for a {device.ScreenWidth}x{device.ScreenHeight} screen");
        }
        var model = RenderWorld.For(_host);
        _gpu.BeginFrame();
        RL.BeginTextureMode(_gpu.TargetOf(_frame));
        BeginFrameBlending();
        model.GetDrawingCameras(_cameras);
        RL.ClearBackground((_cameras.Count > 0 ? _cameras[0].BackgroundColor : model.ClearColor).ToRaylib());
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            _world.Draw(model, camera, null);
            _context.Begin(model, camera, _frame);
            model.ExecutePasses(_context);
            _context.Finish();
        }
        _ui.Draw(UiSystem.For(_host), _frame.Height);
        RL.EndBlendMode();
        RL.EndTextureMode();

        RL.BeginDrawing();
        var (x, y, w, h) = Layout.Content;
        var target = _gpu.TargetOf(_frame);
        var tex = target.Texture;
        // A frame that fills the window pixel for pixel needs no filtered quad to show it, and leaves no
        // bars to clear: a clear there is a pass over the whole window that the copy overwrites.
        if (x == 0 && y == 0 && w == tex.Width && h == tex.Height && RL.GetRenderWidth() == tex.Width && RL.GetRenderHeight() == tex.Height)
            NativeRlgl.CopyColor(target.Id, 0, tex.Width, tex.Height);
        else
        {
            RL.ClearBackground(BarColor);
            RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(x, y, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        var frame = _host.Clock.FrameCount;
        if (_screenshotPath is not null && frame >= _seriesFrom && frame <= _screenshotFrame)
        {
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            if (!Export(image, SeriesPath(_screenshotPath, frame))) _host.Quit(1);
            RL.UnloadImage(image);
        }
        if (_screenshotPath is not null && frame == _screenshotFrame)
        {
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            ScreenshotTaken = Export(image, _screenshotPath);
            if (!ScreenshotTaken) _host.Quit(1);
            RL.UnloadImage(image);
            _screenshotPath = null;
        }
        EndFrame();
        _gpu.FlushReleases();
    }

    /// <summary>The start-up benchmark times a run to this line.</summary>
    public const string FirstFrameLine = "First frame shown";

    /// <summary>
    /// Shows the window's first picture as soon as it exists: the bars and an empty frame, as the first
    /// scene looks before it has drawn, so the player sees the window at once instead of whatever the
    /// system leaves in a new one while the services and the first scene start.
    /// </summary>
    static void ShowFirstFrame(Logger log)
    {
        RL.BeginDrawing();
        RL.ClearBackground(BarColor);
        var (x, y, w, h) = WindowLayout().Content;
        RL.DrawRectangleRec(new Rectangle(x, y, w, h), Raylib_cs.Color.Black);
        Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
        RL.PollInputEvents();
        log.Info(FirstFrameLine);
    }

    /// <summary>
    /// Ends the frame as raylib's EndDrawing does (draw, swap, keep the frame rate, poll the input) but
    /// without its screenshot key: EndDrawing writes "screenshotNNN.png" into the working folder on F12
    /// (a GIF on Ctrl+F12), and the packaged library cannot switch that off. F12 is the game's own key.
    /// </summary>
    void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
        var now = RL.GetTime();
        var target = _paced && _host.Device.TargetFrameRate > 0 ? 1.0 / _host.Device.TargetFrameRate : 0;
        if (now - _frameEnd < target)
        {
            RL.WaitTime(target - (now - _frameEnd));
            now = RL.GetTime();
        }
        FrameTime = (float)(now - _frameEnd);
        _frameEnd = now;
        RL.PollInputEvents();
    }

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Ordinary alpha blending for colour, but coverage accumulation for alpha, so the frame stays
    /// opaque where anything opaque lies below a translucent edge and shows without dark fringes.
    /// </summary>
    static void BeginFrameBlending()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }

    void IEngineModule.OnShutdown() => Close();

    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Input.Dispose();
        EngineObject.Destroy(_frame);
        _gpu.Dispose();
        RL.CloseWindow();
    }

    /// <summary>A window point (raylib's, y down) in the game's screen pixels (y up).</summary>
    internal Vector2 ToScreen(Vector2 window) =>
        Layout.WindowToFrame(window, _host.Device.RenderWidth, _host.Device.RenderHeight);
}
