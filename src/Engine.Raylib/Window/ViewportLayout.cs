using System.Numerics;

namespace BlobMerge.Engine.Raylib;

/// <summary>
/// The one transform between the game's frame and the window: the frame keeps its aspect and is
/// centred in the window with bars on the long side (never stretched). Window coordinates are raylib's
/// (logical pixels, origin top-left, y down); frame coordinates are the game's screen pixels at the
/// render resolution (origin bottom-left, y up).
/// </summary>
public readonly record struct ViewportLayout(float WindowWidth, float WindowHeight, float Aspect)
{
    /// <summary>The frame's rectangle in window coordinates (top-left origin).</summary>
    public (float X, float Y, float Width, float Height) Content
    {
        get
        {
            if (WindowWidth <= 0 || WindowHeight <= 0 || Aspect <= 0) return (0, 0, Math.Max(1, WindowWidth), Math.Max(1, WindowHeight));
            var w = WindowWidth;
            var h = w / Aspect;
            if (h > WindowHeight)
            {
                h = WindowHeight;
                w = h * Aspect;
            }
            return ((WindowWidth - w) / 2, (WindowHeight - h) / 2, w, h);
        }
    }

    /// <summary>A window point in frame pixels of a frame of the given size; points on the bars fall outside [0, size].</summary>
    public Vector2 WindowToFrame(Vector2 window, int frameWidth, int frameHeight)
    {
        var (x, y, w, h) = Content;
        var u = (window.X - x) / w;
        var v = (window.Y - y) / h;
        return new Vector2(u * frameWidth, (1 - v) * frameHeight);
    }

    public Vector2 FrameToWindow(Vector2 frame, int frameWidth, int frameHeight)
    {
        var (x, y, w, h) = Content;
        return new Vector2(x + frame.X / frameWidth * w, y + (1 - frame.Y / frameHeight) * h);
    }

    /// <summary>Pixels of the frame's screen at a dpi scale: the content size, rounded.</summary>
    public (int Width, int Height) ScreenPixels(float dpiScale)
    {
        var (_, _, w, h) = Content;
        return (Math.Max(1, (int)MathF.Round(w * dpiScale)), Math.Max(1, (int)MathF.Round(h * dpiScale)));
    }
}
