using System.Runtime.InteropServices;

namespace BlobMerge.Engine.Raylib.Audio;

/// <summary>
/// Keeps the native sound libraries' own chatter off the terminal: opening a device on a machine without
/// a sound card makes them print dozens of lines to the process's stderr, which no setting of ours reaches.
/// </summary>
static class NativeStderr
{
    const int StandardError = 2;
    const int WriteOnly = 1;

    [DllImport("libc", EntryPoint = "dup")]
    static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2")]
    static extern int Dup2(int fd, int target);

    [DllImport("libc", EntryPoint = "open")]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    /// <summary>Runs <paramref name="action"/> with the native stderr pointed at the null device, then puts it back.</summary>
    public static void Silenced(Action action)
    {
        var saved = -1;
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                var sink = Open("/dev/null", WriteOnly);
                if (sink >= 0)
                {
                    saved = Dup(StandardError);
                    if (saved >= 0) Dup2(sink, StandardError);
                    Close(sink);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                saved = -1;
            }
        }
        try { action(); }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StandardError);
                Close(saved);
            }
        }
    }
}
