using System.Collections;

namespace BlobMerge.Engine.Tests.Core;

/// <summary>A component without per-frame hooks, to run routines on.</summary>
public class Runner : Component
{
    public static IEnumerator Forever(List<string> log, string tag)
    {
        while (true)
        {
            log.Add(tag);
            yield return null;
        }
    }
}
