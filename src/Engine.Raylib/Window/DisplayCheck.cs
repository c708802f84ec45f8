namespace BlobMerge.Engine.Raylib;

/// <summary>
/// Asks the X server for a connection before the window is created: the window library crashes the
/// process on a display it cannot open instead of reporting it. Our raylib build speaks X11 only.
/// </summary>
static class DisplayCheck
{
    static IntPtr _held;

    /// <summary>
    /// Null when a window can be opened here, else what stands in the way. The test connection stays open
    /// until <see cref="Release"/>: an X server with no client left resets itself, and a window opened
    /// during that reset fails.
    /// </summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display is set (DISPLAY is empty)";
        try
        {
            var display = X11.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"the display '{name}' cannot be opened (no X server answers there, or it refuses the connection)";
            _held = display;
            return null;
        }
        catch (DllNotFoundException)
        {
            return $"the X11 client library ({X11.Library}) is not installed";
        }
    }

    /// <summary>Closes the test connection once the window holds its own.</summary>
    public static void Release()
    {
        if (_held == IntPtr.Zero) return;
        X11.XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }
}
