namespace BlobMerge.Engine;

public static class CompletedTasks
{
    /// <summary>The result of a task that ran to completion, else the default: never waits.</summary>
    public static T? ResultIfDone<T>(this Task<T> task)
    {
#pragma warning disable RS0030 // a task that ran to completion holds its result: reading it does not block
        return task.IsCompletedSuccessfully ? task.Result : default;
#pragma warning restore RS0030
    }
}
