using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlobMerge.Engine.Raylib.Audio;

/// <summary>
/// Collects what raylib reports while one call runs (instead of printing it), so the caller can say it in
/// one line of its own: the audio device's backend and format are known only from these reports.
/// </summary>
static unsafe class RaylibTraceCapture
{
    const int LineBytes = 512;

    static List<string>? _lines;
    static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> _format;

    /// <summary>Runs <paramref name="action"/> and answers raylib's report lines from it, info level and up.</summary>
    public static List<string> During(Action action)
    {
        var lines = new List<string>();
        _format = Formatter();
        _lines = lines;
        SetTraceLogLevel(TraceLogLevel.Info);
        SetTraceLogCallback(&Collect);
        try { action(); }
        finally
        {
            SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
            // The level the window runs with.
            SetTraceLogLevel(TraceLogLevel.Warning);
            _lines = null;
        }
        return lines;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Collect(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (_lines is not { } lines) return;
            if (_format is null)
            {
                lines.Add(Marshal.PtrToStringUTF8((nint)text) ?? "");
                return;
            }
            var buffer = stackalloc byte[LineBytes];
            _format(buffer, LineBytes, text, args);
            buffer[LineBytes - 1] = 0;
            lines.Add(Marshal.PtrToStringUTF8((nint)buffer) ?? "");
        }
        catch (Exception)
        {
            // A report we cannot read is not worth failing the audio thread or the boot for.
        }
    }

    /// <summary>The C library's va_list formatter; null where none is found (the unformatted text is kept then).</summary>
    static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> Formatter()
    {
        var (library, export) = OperatingSystem.IsWindows() ? ("msvcrt.dll", "_vsnprintf")
            : OperatingSystem.IsMacOS() ? ("libSystem.dylib", "vsnprintf")
            : ("libc.so.6", "vsnprintf");
        if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, export, out var address))
            return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)address;
        return null;
    }
}
