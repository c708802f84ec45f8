using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>Fire-and-forget for the town's tasks: a failure is logged, leaving the scene just ends them.</summary>
public static class TownTasks
{
    public static async void Forget(Task task)
    {
        try { await task; }
        catch (OperationCanceledException) { }
        catch (Exception e) { Log.Exception(e); }
    }
}
