using System.Diagnostics;

namespace BlobMerge.App.Tests;

/// <summary>Runs the real executable as a child process, under a virtual X display when one is needed.</summary>
static class GameProcess
{
    public sealed record Result(int ExitCode, string Output);

    static string Executable
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "BlobMerge.dll");
            if (File.Exists(beside) && File.Exists(Path.Combine(AppContext.BaseDirectory, "BlobMerge.runtimeconfig.json"))) return beside;
            throw new InvalidOperationException($"BlobMerge.dll with its runtime config was not copied to {AppContext.BaseDirectory}.");
        }
    }

    /// <summary>
    /// xvfb-run gives each run its own display; without it an existing display is used. The display
    /// number is drawn at random rather than taken as the first free one, because two runs that look for
    /// the first free number at the same moment both take it and one of them cannot open its window.
    /// </summary>
    static (string File, List<string> Args) Launcher(bool window)
    {
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        if (!window) return (dotnet, new List<string>());
        var xvfb = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);
        if (xvfb is not null)
        {
            var display = Random.Shared.Next(1000, 60000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return (xvfb, new List<string> { "-n", display, "-s", "-screen 0 1280x1024x24", dotnet });
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return (dotnet, new List<string>());
        throw new InvalidOperationException("Window tests need xvfb-run (apt packages xvfb, xauth) or a DISPLAY.");
    }

    public static Result Run(bool window, params string[] args) => Run(window, new Dictionary<string, string?>(), args);

    /// <param name="environment">Variables to set for the game; a null value removes the variable.</param>
    public static Result Run(bool window, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var (file, launchArgs) = Launcher(window);
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment)
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        foreach (var a in launchArgs) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);

        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not stop within 120 s.");
        }
        return new Result(process.ExitCode, stdout.Result + stderr.Result);
    }
}
