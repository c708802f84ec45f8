using System.Diagnostics;
using System.Globalization;
using BlobMerge.Engine;

namespace BlobMerge.Testing;

/// <summary>
/// A private virtual X server for one run of the game's window. Xvfb picks a free display number itself and
/// reports it once it accepts connections (-displayfd), so runs started at the same moment never take the
/// same number and none connects before its server is up.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    /// <summary>Far longer than Xvfb needs to start on a loaded machine.</summary>
    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);
    static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(10);

    /// <summary>Longer than any benchmark takes on a loaded machine; past it the run has hung.</summary>
    static readonly TimeSpan RerunLimit = TimeSpan.FromMinutes(30);

    readonly Process _server;

    VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display's name for DISPLAY (":N").</summary>
    public string Name { get; }

    public static string? ServerPath => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>Whether this process has no display to open a window on.</summary>
    public static bool Missing => OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Starts a server with one screen of the given size; throws when there is no Xvfb or it does not come up.</summary>
    public static VirtualDisplay Start(int width = 1280, int height = 1024)
    {
        var path = ServerPath ?? throw new InvalidOperationException("Window runs need Xvfb (apt package xvfb) or a DISPLAY.");
        var start = new ProcessStartInfo(path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The number goes to the server's standard output; its log to its standard error, kept for a failure.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        var log = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(StartLimit) && int.TryParse(line.ResultIfDone(), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return new VirtualDisplay(server, ":" + number.ToString(CultureInfo.InvariantCulture));
        Stop(server);
        throw new InvalidOperationException($"Xvfb gave no display number within {StartLimit.TotalSeconds} s: {log.ResultIfDone()?.Trim()}");
    }

    /// <summary>Runs benchmark <paramref name="name"/> again in a child process on a display of its own; returns its exit code.</summary>
    public static int Rerun(string name, string[] args)
    {
        VirtualDisplay display;
        try { display = Start(2000, 2000); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"{name}: no display, and no virtual one ({e.Message})");
            return 1;
        }
        using (display)
        {
            var self = Environment.ProcessPath!;
            var start = new ProcessStartInfo(self) { UseShellExecute = false };
            start.Environment["DISPLAY"] = display.Name;
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
            start.ArgumentList.Add(name);
            foreach (var a in args) start.ArgumentList.Add(a);
            var run = ChildProcess.Run(start, RerunLimit);
            if (!run.TimedOut) return run.ExitCode;
            Console.Error.WriteLine($"{name}: the run on the virtual display {ChildProcess.Limit(RerunLimit)}");
            return 1;
        }
    }

    static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(StopLimit);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    public void Dispose() => Stop(_server);
}
