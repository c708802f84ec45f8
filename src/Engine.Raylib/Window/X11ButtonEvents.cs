using System.Runtime.InteropServices;

namespace BlobMerge.Engine.Raylib;

/// <summary>
/// Every mouse button press and release as the X server reports it, in order. The window library keeps
/// only each button's state at the end of a poll, so a press and release inside one frame (a quick click,
/// a touchpad tap) leaves no trace there; the server's raw input events, read on a connection of our own,
/// keep each one. Null from <see cref="TryOpen"/> where the server lacks the input extension.
/// </summary>
sealed unsafe class X11ButtonEvents : IDisposable
{
    const string XiLibrary = "libXi.so.6";
    const int GenericEvent = 35;
    const int XiRawButtonPress = 15, XiRawButtonRelease = 16;
    const int XiAllMasterDevices = 1;
    const int XEventSize = 192;

    IntPtr _display;
    readonly int _opcode;
    readonly byte[] _buttonMap;

    X11ButtonEvents(IntPtr display, int opcode, byte[] buttonMap)
    {
        _display = display;
        _opcode = opcode;
        _buttonMap = buttonMap;
    }

    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            var display = X11.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            // Version 2.2 is announced so raw events arrive during the press's implicit grab too.
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                X11.XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[4];
            bits[XiRawButtonPress >> 3] |= 1 << (XiRawButtonPress & 7);
            bits[XiRawButtonRelease >> 3] |= 1 << (XiRawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            // Raw events carry the physical button; the pointer mapping (a left-handed mouse) names it.
            var map = new byte[256];
            var mapped = XGetPointerMapping(display, map, map.Length);
            return new X11ButtonEvents(display, opcode, map[..Math.Clamp(mapped, 0, map.Length)]);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Appends the presses (true) and releases (false) of <paramref name="button"/> since the last call.</summary>
    public void Drain(int button, List<bool> into)
    {
        if (_display == IntPtr.Zero) return;
        var ev = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || !XGetEventData(_display, cookie)) continue;
            var raw = (XIRawEvent*)cookie->Data;
            if (Logical(raw->Detail) == button)
            {
                if (cookie->EvType == XiRawButtonPress) into.Add(true);
                else if (cookie->EvType == XiRawButtonRelease) into.Add(false);
            }
            XFreeEventData(_display, cookie);
        }
    }

    int Logical(int physical) => physical >= 1 && physical <= _buttonMap.Length ? _buttonMap[physical - 1] : physical;

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        X11.XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [DllImport(X11.Library)]
    static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(X11.Library)]
    static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(X11.Library)]
    static extern int XGetPointerMapping(IntPtr display, byte[] map, int count);

    [DllImport(X11.Library)]
    static extern int XFlush(IntPtr display);

    [DllImport(X11.Library)]
    static extern int XPending(IntPtr display);

    [DllImport(X11.Library)]
    static extern int XNextEvent(IntPtr display, byte* ev);

    [DllImport(X11.Library)]
    static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(X11.Library)]
    static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(XiLibrary)]
    static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(XiLibrary)]
    static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
