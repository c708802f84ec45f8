using System.Diagnostics;

namespace BlobMerge.Testing;

/// <summary>Runs the real executable as a child process, on a virtual X display of its own when it opens a window.</summary>
public static class GameProcess
{
    /// <summary>Far beyond what any test run of the game takes on a loaded machine; past it the run has hung.</summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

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
        var psi = NewStartInfo(Dotnet);
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        foreach (var (name, value) in environment)
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Wait(psi, window);
    }

    /// <summary>
    /// Runs a shell script on a display of its own, with xdotool at hand to act as the player; the
    /// script starts the game as <c>"$DOTNET" "$GAME" [options]</c>.
    /// </summary>
    public static Result RunScript(string script)
    {
        var psi = NewStartInfo("/bin/sh");
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        psi.Environment["DOTNET"] = Dotnet;
        psi.Environment["GAME"] = Executable;
        return Wait(psi, window: true);
    }

    /// <summary>A window run gets its own virtual display; without Xvfb, the display this process has.</summary>
    static Result Wait(ProcessStartInfo psi, bool window)
    {
        using var display = window && VirtualDisplay.ServerPath is not null ? VirtualDisplay.Start() : null;
        if (display is not null) psi.Environment["DISPLAY"] = display.Name;
        else if (window && VirtualDisplay.Missing)
            throw new InvalidOperationException("Window tests need Xvfb (apt package xvfb) or a DISPLAY.");
        var run = ChildProcess.Run(psi, Limit);
        if (run.TimedOut) throw new TimeoutException($"The game did not stop within {Limit.TotalSeconds} s.");
        return new Result(run.ExitCode, run.Output + run.Error);
    }
}
