using System.Diagnostics.CodeAnalysis;

namespace BlobMerge.Engine;

public static class EngineObjectExtensions
{
    /// <summary>Null-safe alive check, for references that may outlive their object.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
