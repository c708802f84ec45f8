/*
 * Forwards each call to the log of EngineHost.Current, looked up at every call, so messages follow
 * whichever host is current.
 */
namespace BlobMerge.Engine;

/// <summary>Short access to the running host's log.</summary>
public static class Log
{
    public static void Info(string text) => EngineHost.Current.Log.Info(text);
    public static void Warning(string text) => EngineHost.Current.Log.Warning(text);
    public static void Error(string text) => EngineHost.Current.Log.Error(text);
    public static void Exception(Exception e) => EngineHost.Current.Log.Exception(e);
}
