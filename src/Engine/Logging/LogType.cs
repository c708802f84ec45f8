/*
 * Selects a message's tag and console stream: only Info goes to standard output.
 */
namespace BlobMerge.Engine;

public enum LogType
{
    Info,
    Warning,
    Error,
    Exception,
}
