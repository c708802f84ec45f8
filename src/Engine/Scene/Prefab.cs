namespace BlobMerge.Engine;

/// <summary>
/// A template: a registered builder that makes a fresh object tree. Copies are explicit calls of the
/// builder, with creation hooks deferred until the whole tree exists.
/// </summary>
public sealed class Prefab<T> where T : class
{
    readonly Func<Transform?, T> _build;

    /// <param name="name">The name every copy gets; it can key stored data.</param>
    /// <param name="build">Builds the tree under the given parent (null: a root) and returns its main component.</param>
    public Prefab(string name, Func<Transform?, T> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The copy's name; copies keep it, so it can key stored data.</summary>
    public string Name { get; }

    public T Instantiate(Transform? parent = null)
    {
        var host = EngineHost.Current;
        using (host.Lifecycle.BeginConstruction())
            return _build(parent);
    }
}
