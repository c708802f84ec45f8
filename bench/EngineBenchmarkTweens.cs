using System.Numerics;
using BlobMerge.Engine;

namespace BlobMerge.Bench;

static class EngineBenchmarkTweens
{
    /// <summary>Endless yoyo scale tweens: they never finish, so the frame stays in steady state.</summary>
    public static void StartLooping(List<Transform> targets)
    {
        foreach (var t in targets)
            t.TweenScale(new Vector3(1.5f), 0.5f).SetLoops(-1, LoopType.Yoyo);
    }
}
