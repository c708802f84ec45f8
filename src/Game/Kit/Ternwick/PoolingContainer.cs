using BlobMerge.Engine;

namespace Ternwick;

/// <summary>
/// A pool that never shrinks. It hands out the next free item after the last one it handed out, so a
/// burst of requests walks the pool once instead of rescanning the items in use for each.
/// </summary>
public abstract class PoolingContainer<T> where T : Component
{
    protected readonly List<T> _pooled = new();
    int _next;

    public IReadOnlyList<T> pooled => _pooled;

    public virtual T Get()
    {
        T? item = null;
        var count = _pooled.Count;
        for (var i = 0; i < count; i++)
        {
            var index = (_next + i) % count;
            if (!CanUse(_pooled[index])) continue;
            item = _pooled[index];
            _next = index + 1;
            break;
        }
        if (item is null)
        {
            item = Generate();
            _next = _pooled.Count;
        }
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
