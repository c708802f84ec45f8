namespace BlobMerge.Engine;

/// <summary>Anything the engine can destroy: objects, components, assets.</summary>
public abstract class EngineObject
{
    string _name = "";

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True from the destroy call on, even before the object leaves the hierarchy at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys an object, a component or an asset. Safe on null and on already destroyed objects.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    private protected abstract void DestroyNow();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
