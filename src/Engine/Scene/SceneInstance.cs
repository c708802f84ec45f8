namespace BlobMerge.Engine;

/// <summary>A loaded scene: its name and its root objects, in order.</summary>
public sealed class SceneInstance
{
    internal readonly List<Transform> RootList = new();

    internal SceneInstance(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<Transform> Roots => RootList;
    public bool IsLoaded { get; internal set; } = true;
}
