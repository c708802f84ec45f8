using System.Numerics;

namespace BlobMerge.Engine.Raylib;

/// <summary>Where and how large the window was when the player last left it.</summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool FullScreen)
{
    const string WidthKey = "Window.Width", HeightKey = "Window.Height", XKey = "Window.X", YKey = "Window.Y", FullScreenKey = "Window.FullScreen";

    /// <summary>Room kept for the desktop's panels and the window's frame when a saved size is clamped.</summary>
    const int Margin = 48;

    static readonly string[] Keys = [WidthKey, HeightKey, XKey, YKey, FullScreenKey];

    /// <summary>The placement stored in the preferences, or null when none was stored.</summary>
    public static WindowPlacement? Load(PreferencesStore prefs)
    {
        if (!prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey)) return null;
        int? x = prefs.HasKey(XKey) ? prefs.GetInt(XKey) : null;
        int? y = prefs.HasKey(YKey) ? prefs.GetInt(YKey) : null;
        return new WindowPlacement(prefs.GetInt(WidthKey), prefs.GetInt(HeightKey), x, y, prefs.GetInt(FullScreenKey) == 1);
    }

    /// <summary>
    /// The placement stored in a data folder's preferences, read before the store exists so the window can
    /// open at it; null when none was stored or the preferences cannot be read (the store says why).
    /// </summary>
    public static WindowPlacement? Peek(string dataFolder)
    {
        var stored = PreferencesStore.PeekInts(dataFolder, Keys);
        if (!stored.TryGetValue(WidthKey, out var width) || !stored.TryGetValue(HeightKey, out var height)) return null;
        int? x = stored.TryGetValue(XKey, out var px) ? px : null;
        int? y = stored.TryGetValue(YKey, out var py) ? py : null;
        return new WindowPlacement(width, height, x, y, stored.GetValueOrDefault(FullScreenKey) == 1);
    }

    public void Store(PreferencesStore prefs)
    {
        prefs.SetInt(WidthKey, Width);
        prefs.SetInt(HeightKey, Height);
        if (X is { } x && Y is { } y)
        {
            prefs.SetInt(XKey, x);
            prefs.SetInt(YKey, y);
        }
        prefs.SetInt(FullScreenKey, FullScreen ? 1 : 0);
    }

    /// <summary>
    /// The placement made usable on today's monitors: a size no larger than the largest monitor and no
    /// smaller than the window's minimum, and a position only when the window's top-left corner, where
    /// its title bar is, lies on a monitor. Without monitors the size is kept within the minimum only.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<MonitorArea> monitors, Vector2 minimum)
    {
        var minW = (int)minimum.X;
        var minH = (int)minimum.Y;
        var maxW = int.MaxValue;
        var maxH = int.MaxValue;
        if (monitors.Count > 0)
        {
            maxW = Math.Max(minW, monitors.Max(m => m.Width) - Margin);
            maxH = Math.Max(minH, monitors.Max(m => m.Height) - Margin);
        }
        var w = Math.Clamp(Width, minW, maxW);
        var h = Math.Clamp(Height, minH, maxH);
        int? x = null, y = null;
        if (X is { } px && Y is { } py)
        {
            var home = monitors.FirstOrDefault(m => m.Contains(px, py));
            if (home.Width > 0)
            {
                // Keep the whole window on the monitor its corner is on, where it fits.
                x = Math.Clamp(px, home.X, Math.Max(home.X, home.X + home.Width - w));
                y = Math.Clamp(py, home.Y, Math.Max(home.Y, home.Y + home.Height - h));
            }
        }
        return new WindowPlacement(w, h, x, y, FullScreen);
    }
}
