using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>A debug-drawing hook; the shipped game draws nothing.</summary>
public sealed class DebugLevelView : Component
{
    public bool _enabledDebug { get; init; }
    public Action? onDrawGizmos { get; set; }
}
