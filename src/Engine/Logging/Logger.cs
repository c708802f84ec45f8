using System.Globalization;
using System.Text;

namespace BlobMerge.Engine;

/// <summary>
/// The log: stdout and a log file in the data folder, plus a notification services subscribe to.
/// A subscriber that throws is reported once to the file and stdout, never back to subscribers.
/// The file keeps the previous runs as blobmerge.log.1 … .4 (a crash log survives the next start), and
/// each of its lines carries the wall-clock time and the frame. Writing the file may fail (a full disk):
/// that is reported once on stderr and the log goes on without its file; nothing else stops.
/// </summary>
public sealed class Logger : IDisposable
{
    public const string FileName = "blobmerge.log";

    /// <summary>Older runs kept besides the current log.</summary>
    public const int KeptGenerations = 4;

#pragma warning disable RS0030 // the logger is the one writer of the console outside the App
    static TextWriter StandardOutput => Console.Out;
    static TextWriter StandardError => Console.Error;
#pragma warning restore RS0030

    readonly object _lock = new();
    StreamWriter? _file;
    bool _dispatching;

    /// <summary>Raised on the logging thread for every message.</summary>
    public event Action<LogMessage>? MessageLogged;

    public bool WriteToConsole { get; set; } = true;
    public string? FilePath { get; private set; }

    /// <summary>The frame each file line is stamped with; the host points it at its clock.</summary>
    public Func<int>? Frame { get; set; }

    /// <summary>
    /// The user's home folder, written as "~" wherever a message names a path below it: logs are
    /// attached to bug reports, and the home folder's name is often the user's own.
    /// </summary>
    public string? HomeFolder
    {
        get => _home;
        set
        {
            _home = value?.TrimEnd('/', '\\');
            if (_home?.Length == 0) _home = null;
        }
    }

    string? _home;

    /// <summary>The wall clock of the file lines' time stamps; the host hands in its own.</summary>
    public TimeProvider Clock { get; set; } = FixedWallClock.Default;

    /// <summary>Starts (or restarts) the log file in a folder; a failure is reported and the log goes on without it.</summary>
    public void OpenFile(string folder)
    {
        lock (_lock)
        {
            try { _file?.Dispose(); }
            catch (IOException) { }
            _file = null;
            try
            {
                Directory.CreateDirectory(folder);
                FilePath = Path.Combine(folder, FileName);
                Rotate(FilePath);
                _file = new StreamWriter(Open(FilePath), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FilePath = null;
                StandardError.WriteLine($"[error] Cannot open the log file in '{folder}': {e.Message}");
            }
        }
    }

    /// <summary>
    /// The log file, or a device or a pipe being read that stands at its name. A pipe nobody reads would
    /// block the open for ever and a folder takes the name: either is set aside so this run has its log.
    /// </summary>
    static FileStream Open(string path)
    {
        var kind = SafeFile.Probe(path, out _);
        if (kind == FileKind.Special)
        {
            try { return SafeFile.OpenSpecialForWrite(path); }
            catch (IOException) { }
        }
        if (kind is FileKind.Special or FileKind.Directory)
        {
            SafeFile.MoveAside(path, path + ".damaged");
            StandardError.WriteLine($"[warning] '{path}' was not a file; it was kept as '{path}.damaged'.");
        }
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
    }

    public void Info(string text) => Write(new LogMessage(text, "", LogType.Info));
    public void Warning(string text) => Write(new LogMessage(text, "", LogType.Warning));
    public void Error(string text) => Write(new LogMessage(text, "", LogType.Error));

    /// <summary>
    /// Logs an exception, its inner exceptions and, when given, what was running (such as
    /// <c>Probe.Update on 'player'</c>). The text starts with the exception's type and message.
    /// </summary>
    public void Exception(Exception e, string? context = null)
    {
        var text = new StringBuilder().Append(e.GetType().Name).Append(": ").Append(e.Message);
        if (context is not null) text.Append(" [").Append(context).Append(']');
        var trace = new StringBuilder(e.StackTrace ?? "");
        foreach (var inner in InnerExceptions(e))
        {
            text.Append(" ---> ").Append(inner.GetType().Name).Append(": ").Append(inner.Message);
            if (inner.StackTrace is { } innerTrace)
                trace.Append(trace.Length > 0 ? "\n" : "").Append("--- inner ").Append(inner.GetType().Name).Append(" ---\n").Append(innerTrace);
        }
        Write(new LogMessage(text.ToString(), trace.ToString(), LogType.Exception));
    }

    /// <summary>Every inner exception, depth first; all of an aggregate's, bounded against a pathological chain.</summary>
    static IEnumerable<Exception> InnerExceptions(Exception e)
    {
        const int MaxInner = 16;
        var pending = new Stack<Exception>();
        void PushChildren(Exception x)
        {
            var children = x is AggregateException a ? a.InnerExceptions : x.InnerException is { } i ? [i] : (IReadOnlyList<Exception>)[];
            for (var n = children.Count - 1; n >= 0; n--) pending.Push(children[n]);
        }
        PushChildren(e);
        for (var count = 0; count < MaxInner && pending.Count > 0; count++)
        {
            var inner = pending.Pop();
            yield return inner;
            PushChildren(inner);
        }
    }

    /// <summary>
    /// Runs one hook of an owner (a component, a module): an exception is logged with the owner and the
    /// hook, and the caller goes on with the next one. Pass a static lambda so no call allocates.
    /// </summary>
    public void RunHook<T>(T owner, string hook, Action<T> call) where T : notnull
    {
        try { call(owner); }
        catch (Exception e) { Exception(e, HookContext(owner, hook)); }
    }

    /// <summary>As <see cref="RunHook{T}(T, string, Action{T})"/>, for a hook that takes an argument.</summary>
    public void RunHook<T, TArg>(T owner, string hook, TArg arg, Action<T, TArg> call) where T : notnull
    {
        try { call(owner, arg); }
        catch (Exception e) { Exception(e, HookContext(owner, hook)); }
    }

    static string HookContext(object owner, string hook) =>
        owner is Component c ? $"{c.GetType().Name}.{hook} on '{c.GameObject.Name}'" : $"{owner.GetType().Name}.{hook}";

    /// <summary>An exception known only by its text and trace (one caught by a backend, say).</summary>
    public void Exception(string text, string stackTrace) => Write(new LogMessage(text, stackTrace, LogType.Exception));

    void Write(LogMessage m)
    {
        if (_home is { } home) m = m with { Text = WithoutHome(m.Text, home), StackTrace = WithoutHome(m.StackTrace, home) };
        var line = Format(m);
        lock (_lock)
        {
            if (WriteToConsole)
            {
                if (m.Type == LogType.Info) StandardOutput.WriteLine(line);
                else StandardError.WriteLine(line);
            }
            WriteFileLine(Stamp(line));
        }
        if (_dispatching) return;
        _dispatching = true;
        try { MessageLogged?.Invoke(m); }
        catch (Exception e)
        {
            var failure = Format(new LogMessage($"A log subscriber failed: {e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogType.Exception));
            lock (_lock)
            {
                StandardError.WriteLine(failure);
                WriteFileLine(Stamp(failure));
            }
        }
        finally { _dispatching = false; }
    }

    /// <summary>
    /// The text with "~" for the home folder wherever it stands as a whole path or a path's start: not
    /// inside a longer name ("/home/alicex", "/data/home/alice"), and followed by a separator, the end, a
    /// space or a closing mark. A plain scan, not a pattern: the first log line is on the way to the window.
    /// </summary>
    static string WithoutHome(string text, string home)
    {
        var at = text.IndexOf(home, StringComparison.Ordinal);
        if (at < 0) return text;
        var result = new StringBuilder(text.Length);
        var copied = 0;
        for (; at >= 0; at = text.IndexOf(home, at + 1, StringComparison.Ordinal))
        {
            var end = at + home.Length;
            if (at < copied || !StartsPath(text, at) || !EndsPath(text, end)) continue;
            result.Append(text, copied, at - copied).Append('~');
            copied = end;
        }
        return copied == 0 ? text : result.Append(text, copied, text.Length - copied).ToString();
    }

    static bool StartsPath(string text, int at)
    {
        if (at == 0) return true;
        var before = text[at - 1];
        return !(char.IsLetterOrDigit(before) || before is '_' or '.' or '-' or '/' or '\\'
            || char.GetUnicodeCategory(before) is UnicodeCategory.NonSpacingMark or UnicodeCategory.ConnectorPunctuation);
    }

    static bool EndsPath(string text, int end) =>
        end == text.Length || text[end] is '/' or '\\' or '\'' or '"' or '`' or ')' or ',' or ';' or ':' or ']' || char.IsWhiteSpace(text[end]);

    /// <summary>Shifts blobmerge.log to .1, .1 to .2 …; the oldest goes. Only plain files move: a link to a device stays.</summary>
    static void Rotate(string path)
    {
        if (SafeFile.Probe(path, out _) != FileKind.Regular) return;
        for (var i = KeptGenerations; i >= 1; i--)
        {
            var from = i == 1 ? path : $"{path}.{i - 1}";
            try
            {
                if (SafeFile.Probe(from, out _) == FileKind.Regular) File.Move(from, $"{path}.{i}", overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                StandardError.WriteLine($"[warning] Cannot keep the older log '{from}': {e.Message}");
            }
        }
    }

    string Stamp(string line)
    {
        var frame = 0;
        try { frame = Frame?.Invoke() ?? 0; }
        catch (InvalidOperationException) { }
        return $"{Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture)} f{frame} {line}";
    }

    // Called under the lock.
    void WriteFileLine(string line)
    {
        if (_file is null) return;
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            var file = _file;
            _file = null;
            StandardError.WriteLine($"[error] Writing the log file '{FilePath}' failed ({e.Message}); the log goes on without its file.");
            try { file.Dispose(); }
            catch (Exception again) when (again is IOException or ObjectDisposedException) { }
        }
    }

    static string Format(LogMessage m)
    {
        var tag = m.Type switch
        {
            LogType.Info => "info",
            LogType.Warning => "warning",
            LogType.Error => "error",
            _ => "exception",
        };
        return m.StackTrace.Length == 0 ? $"[{tag}] {m.Text}" : $"[{tag}] {m.Text}\n{m.StackTrace}";
    }

    public void Dispose()
    {
        lock (_lock)
        {
            try { _file?.Dispose(); }
            catch (IOException) { }
            _file = null;
        }
    }
}
