using System.Diagnostics.CodeAnalysis;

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

/// <summary>A plain asset (material, mesh, clip) whose destruction is immediate and has no hierarchy.</summary>
public abstract class Asset : EngineObject
{
    private protected sealed override void DestroyNow()
    {
        IsDestroyed = true;
        OnAssetDestroyed();
    }

    protected virtual void OnAssetDestroyed() { }
}

public static class EngineObjectExtensions
{
    /// <summary>Null-safe alive check, for references that may outlive their object.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
