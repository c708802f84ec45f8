/*
 * Disposing the scope calls EndConstruction on the Lifecycle that it was given.
 */
namespace BlobMerge.Engine;

public readonly struct ConstructionScope : IDisposable
{
    readonly Lifecycle _owner;
    internal ConstructionScope(Lifecycle owner) => _owner = owner;
    public void Dispose() => _owner.EndConstruction();
}
