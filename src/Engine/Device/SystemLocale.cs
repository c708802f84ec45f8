using System.Runtime.InteropServices;
using System.Text;

namespace BlobMerge.Engine;

/// <summary>
/// The user's language as the system states it, as a locale name (<c>de_DE.UTF-8</c>, <c>ja-JP</c>);
/// "" when it states none. The process runs with invariant globalization, so .NET's own UI culture is
/// always the invariant one: on Linux the locale comes from LC_ALL, LC_MESSAGES and LANG, in that order;
/// on Windows and macOS from the system's preferred UI language.
/// </summary>
public static class SystemLocale
{
    public static string Name()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return WindowsUiLanguage();
            if (OperatingSystem.IsMacOS()) return MacPreferredLanguage() ?? FromEnvironment(Environment.GetEnvironmentVariable);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // No way to ask: the game speaks English, as it does for an unset locale.
        }
        return FromEnvironment(Environment.GetEnvironmentVariable);
    }

    /// <summary>The first of LC_ALL, LC_MESSAGES and LANG that names a locale (not "C" or "POSIX").</summary>
    public static string FromEnvironment(Func<string, string?> variable)
    {
        foreach (var key in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = variable(key);
            if (!string.IsNullOrEmpty(v) && v != "C" && v != "POSIX") return v;
        }
        return "";
    }

    [DllImport("kernel32.dll")]
    static extern ushort GetUserDefaultUILanguage();

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    static extern int LCIDToLocaleName(uint locale, StringBuilder name, int size, uint flags);

    static string WindowsUiLanguage()
    {
        var name = new StringBuilder(85);
        return LCIDToLocaleName(GetUserDefaultUILanguage(), name, name.Capacity, 0) > 0 ? name.ToString() : "";
    }

    const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    [DllImport(CoreFoundation)]
    static extern IntPtr CFLocaleCopyPreferredLanguages();

    [DllImport(CoreFoundation)]
    static extern long CFArrayGetCount(IntPtr array);

    [DllImport(CoreFoundation)]
    static extern IntPtr CFArrayGetValueAtIndex(IntPtr array, long index);

    [DllImport(CoreFoundation)]
    static extern bool CFStringGetCString(IntPtr text, byte[] buffer, long size, uint encoding);

    [DllImport(CoreFoundation)]
    static extern void CFRelease(IntPtr value);

    const uint Utf8Encoding = 0x08000100;

    static string? MacPreferredLanguage()
    {
        var languages = CFLocaleCopyPreferredLanguages();
        if (languages == IntPtr.Zero) return null;
        try
        {
            if (CFArrayGetCount(languages) == 0) return null;
            var buffer = new byte[128];
            if (!CFStringGetCString(CFArrayGetValueAtIndex(languages, 0), buffer, buffer.Length, Utf8Encoding)) return null;
            return Encoding.UTF8.GetString(buffer, 0, Array.IndexOf(buffer, (byte)0) is var end and >= 0 ? end : buffer.Length);
        }
        finally
        {
            CFRelease(languages);
        }
    }
}
