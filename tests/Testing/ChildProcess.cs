using System.Diagnostics;
using BlobMerge.Engine;

namespace BlobMerge.Testing;

/// <summary>
/// Runs a child process to its end or to a time limit, past which the child and what it started are
/// killed, so a hung child fails the run instead of holding it (and CI) for good.
/// </summary>
public static class ChildProcess
{
    /// <summary>How long the pipes may stay open after the child ended, or a killed child may take to go.</summary>
    static readonly TimeSpan Grace = TimeSpan.FromSeconds(30);

    /// <summary>How the child ended; when it ran past its limit and was killed, the exit code is -1.</summary>
    public sealed record Result(int ExitCode, bool TimedOut, string Output, string Error);

    /// <summary>Starts <paramref name="start"/> and collects whatever of its output and error it redirects.</summary>
    public static Result Run(ProcessStartInfo start, TimeSpan limit)
    {
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        var output = start.RedirectStandardOutput ? child.StandardOutput.ReadToEndAsync() : Task.FromResult("");
        var error = start.RedirectStandardError ? child.StandardError.ReadToEndAsync() : Task.FromResult("");
        var ended = child.WaitForExit(limit);
        if (!ended)
        {
            child.Kill(entireProcessTree: true);
            if (!child.WaitForExit(Grace)) throw new TimeoutException($"{start.FileName} was killed after {limit} and still did not end");
        }
        // The pipes close with the child unless something it started still holds them open.
        Task.WaitAll([output, error], Grace);
        return new(ended ? child.ExitCode : -1, !ended, output.ResultIfDone() ?? "", error.ResultIfDone() ?? "");
    }

    /// <summary>What a message says of a child that ran past <paramref name="limit"/>.</summary>
    public static string Limit(TimeSpan limit) => $"did not end within {limit.TotalMinutes:0.#} minutes and was stopped";
}
