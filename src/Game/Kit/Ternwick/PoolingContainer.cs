using BlobMerge.Engine;

namespace Ternwick;

/// <summary>A pool that hands out free items in creation order and never shrinks.</summary>
public abstract class PoolingContainer<T> where T : Component
{
    protected readonly List<T> _pooled = new();

    public IReadOnlyList<T> pooled => _pooled;

    public virtual T Get()
    {
        T? item = null;
        foreach (var candidate in _pooled)
        {
            if (!CanUse(candidate)) continue;
            item = candidate;
            break;
        }
        item ??= Generate();
        Use(item);
        return item;
    }

    public virtual void CollectAll()
    {
        foreach (var item in _pooled) Collect(item);
    }

    public void Prepare(int amount)
    {
        while (_pooled.Count < amount) Generate();
    }

    public IEnumerable<T> GetUsedAll() => _pooled.Where(IsUse);

    public abstract bool IsUse(T obj);
    protected bool CanUse(T obj) => !IsUse(obj);
    protected abstract void Use(T obj);
    protected abstract T Generate();
    protected abstract void Collect(T obj);
}
