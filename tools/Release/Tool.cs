using System.Diagnostics;

namespace BlobMerge.Release;

/// <summary>Runs the SDK and git as child processes.</summary>
static class Tool
{
    /// <summary>Far beyond a publish on a slow machine.</summary>
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(20);

    /// <summary>Runs a program with its output passed on to standard error (standard output holds the figures); true when it exits with 0.</summary>
    public static bool Run(string folder, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { WorkingDirectory = folder, UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine(e.Data); };
        process.BeginOutputReadLine();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"{program} {string.Join(' ', args)} did not end within {Limit.TotalMinutes:F0} minutes; stopped");
            return false;
        }
        return process.ExitCode == 0;
    }

    /// <summary>A program's standard output, or null when it cannot be run or fails.</summary>
    public static string? Output(string folder, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { WorkingDirectory = folder, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(psi)!;
            var text = process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            if (process.WaitForExit(Limit)) return process.ExitCode == 0 ? text : null;
            process.Kill(entireProcessTree: true);
            return null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
