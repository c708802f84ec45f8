using System.Diagnostics;

namespace BlobMerge.App.Tests;

/// <summary>Runs the real executable as a child process, under a virtual X display when one is needed.</summary>
static class GameProcess
{
    public sealed record Result(int ExitCode, string Output);

    /// <summary>The folder the program was built into (beside the tests).</summary>
    public static string BuildFolder => Path.GetDirectoryName(Executable)!;

    static string Executable
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "BlobMerge.dll");
            if (File.Exists(beside) && File.Exists(Path.Combine(AppContext.BaseDirectory, "BlobMerge.runtimeconfig.json"))) return beside;
            throw new InvalidOperationException($"BlobMerge.dll with its runtime config was not copied to {AppContext.BaseDirectory}.");
        }
    }

    static string Dotnet => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    static string? XvfbRun => new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    /// <summary>
    /// xvfb-run gives each run its own display; without it an existing display is used. The display
    /// number is drawn at random rather than taken as the first free one, because two runs that look for
    /// the first free number at the same moment both take it and one of them cannot open its window.
    /// </summary>
    static ProcessStartInfo StartInfo(bool window, string program)
    {
        if (window && XvfbRun is { } xvfb)
        {
            var wrapped = NewStartInfo(xvfb);
            var display = Random.Shared.Next(1000, 60000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-n", display, "-s", "-screen 0 1280x1024x24" }) wrapped.ArgumentList.Add(a);
            wrapped.ArgumentList.Add(program);
            return wrapped;
        }
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("Window tests need xvfb-run (apt packages xvfb, xauth) or a DISPLAY.");
        return NewStartInfo(program);
    }

    static ProcessStartInfo NewStartInfo(string file) => new(file)
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };

    public static Result Run(bool window, params string[] args) => Run(window, new Dictionary<string, string?>(), args);

    /// <param name="window">Runs under a virtual X server with a real window; headless otherwise.</param>
    /// <param name="environment">Variables to set for the game; a null value removes the variable.</param>
    /// <param name="args">The game's command line.</param>
    public static Result Run(bool window, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunIn(null, window, environment, args);

    /// <param name="workingDirectory">The game's working folder; this process's when null.</param>
    /// <param name="window">Runs under a virtual X server with a real window; headless otherwise.</param>
    /// <param name="environment">Variables to set for the game; a null value removes the variable.</param>
    /// <param name="args">The game's command line.</param>
    public static Result RunIn(string? workingDirectory, bool window, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunProgram(Executable, workingDirectory, window, environment, args);

    /// <summary>Runs another copy of the program (the build output copied elsewhere, say).</summary>
    public static Result RunProgram(string program, string? workingDirectory, bool window, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var psi = StartInfo(window, Dotnet);
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        foreach (var (name, value) in environment)
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Wait(psi);
    }

    /// <summary>
    /// Runs a shell script on a display of its own, with xdotool at hand to act as the player; the
    /// script starts the game as <c>"$DOTNET" "$GAME" [options]</c>.
    /// </summary>
    public static Result RunScript(string script)
    {
        var psi = StartInfo(window: true, "/bin/sh");
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        psi.Environment["DOTNET"] = Dotnet;
        psi.Environment["GAME"] = Executable;
        return Wait(psi);
    }

    static Result Wait(ProcessStartInfo psi)
    {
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
