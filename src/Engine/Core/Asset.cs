namespace BlobMerge.Engine;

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
