using BlobMerge.Engine;

namespace Ternwick;

/// <summary>A pool where an item is in use exactly while its object is active.</summary>
public class ActivePoolingContainer<T> : TransformPoolingContainer<T> where T : Component
{
    public override bool IsUse(T obj) => obj.GameObject.ActiveSelf;

    protected override void Use(T obj) => obj.GameObject.SetActive(true);

    protected override void Collect(T obj)
    {
        base.Collect(obj);
        obj.GameObject.SetActive(false);
    }
}
