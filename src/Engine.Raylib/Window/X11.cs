using System.Runtime.InteropServices;

namespace BlobMerge.Engine.Raylib;

/// <summary>The few Xlib calls the desktop backend makes itself.</summary>
static class X11
{
    public const string Library = "libX11.so.6";

    [DllImport(Library)]
    public static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(Library)]
    public static extern int XCloseDisplay(IntPtr display);
}
