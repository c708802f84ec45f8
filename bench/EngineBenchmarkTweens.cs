using BlobMerge.Engine;

namespace BlobMerge.Bench;

static class EngineBenchmarkTweens
{
    // Filled in once the tween library lands.
    public static void StartLooping(List<Transform> targets) => _ = targets;
}
