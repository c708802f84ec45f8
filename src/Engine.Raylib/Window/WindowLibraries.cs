using System.Runtime.InteropServices;

namespace BlobMerge.Engine.Raylib;

/// <summary>
/// Loads raylib and the X client libraries its window library loads when the window opens, on a thread of
/// its own while the program reads its options: mapping and relocating them is then done by the time the
/// window opens. Only the libraries' own names are asked for, as the window library asks; the GL driver
/// is the display's choice and is left to it.
/// </summary>
public static class WindowLibraries
{
    static readonly string[] XLibraries =
    [
        X11.Library, "libX11-xcb.so.1", "libXcursor.so.1", "libXrandr.so.2", "libXinerama.so.1", "libXi.so.6",
        "libXext.so.6", "libXxf86vm.so.1", "libXrender.so.1", "libGLX.so.0", "libGL.so.1",
    ];

    /// <summary>Starts the loading; a library that is missing is the window's to report when it opens.</summary>
    public static void Preload()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        new Thread(static () =>
        {
            NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _);
            foreach (var name in XLibraries) NativeLibrary.TryLoad(name, out _);
        })
        { Name = "window libraries", IsBackground = true }.Start();
    }
}
