using System.Diagnostics;

namespace BlobMerge.Bench;

/// <summary>Reruns a window benchmark under xvfb-run when there is no display.</summary>
public static class VirtualDisplay
{
    /// <summary>Longer than any benchmark takes on a loaded machine; past it the run has hung.</summary>
    static readonly TimeSpan RerunLimit = TimeSpan.FromMinutes(30);

    public static bool Missing => OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Runs benchmark <paramref name="name"/> again in a child process under a virtual display; returns its exit code.</summary>
    public static int Rerun(string name, string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 2000x2000x24" }) start.ArgumentList.Add(a);
        var self = Environment.ProcessPath!;
        start.ArgumentList.Add(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(VirtualDisplay).Assembly.Location);
        start.ArgumentList.Add(name);
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            var run = ChildProcess.Run(start, RerunLimit);
            if (!run.TimedOut) return run.ExitCode;
            Console.Error.WriteLine($"{name}: the run under xvfb-run {ChildProcess.Limit(RerunLimit)}");
            return 1;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"{name}: no display and no xvfb-run ({e.Message})");
            return 1;
        }
    }
}
