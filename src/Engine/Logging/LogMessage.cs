namespace BlobMerge.Engine;

/// <summary>One logged line: its text, the stack trace (exceptions only) and its type.</summary>
public readonly record struct LogMessage(string Text, string StackTrace, LogType Type);
