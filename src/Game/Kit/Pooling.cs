/*
 * Reuses component objects across requests: Get hands out an idle item from the list, or has
 * Generate make one, and then marks it through Use. The base class owns the list and the search,
 * the middle class creates items from a template under a container, and the last one ties being in
 * use to the object's active state. Setup has to run before an item is generated.
 */
using System.Globalization;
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
        // The scan starts at the front for each request, so the earliest created free item wins
        // and the cost grows with the items in use ahead of it.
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

    /// <summary>
    /// The target counts used and free items together: with 3 pooled, Prepare(5) generates two and
    /// Prepare(2) none. The loop ends only because Generate adds to the list, which an override
    /// must keep doing.
    /// </summary>
    public void Prepare(int amount)
    {
        while (_pooled.Count < amount) Generate();
    }

    /// <summary>
    /// The filter runs lazily during enumeration, so generating an item inside such a loop
    /// invalidates the enumerator.
    /// </summary>
    public IEnumerable<T> GetUsedAll() => _pooled.Where(IsUse);

    public abstract bool IsUse(T obj);
    protected bool CanUse(T obj) => !IsUse(obj);
    protected abstract void Use(T obj);
    protected abstract T Generate();
    protected abstract void Collect(T obj);
}

/// <summary>A pool whose items are copies of a template living under a container.</summary>
public abstract class TransformPoolingContainer<T> : PoolingContainer<T> where T : Component
{
    protected Transform? _container;
    protected Prefab<T>? _template;

    public Prefab<T>? template => _template;

    public virtual void Setup(Prefab<T> template, Transform container)
    {
        _template = template;
        _container = container;
    }

    protected override T Generate()
    {
        if (_template is null || _container is null) throw new InvalidOperationException("The pool has no template; call Setup first.");
        var item = _template.Instantiate(_container);
        item.GameObject.Name = _template.Name + "_" + _pooled.Count.ToString(CultureInfo.InvariantCulture);
        item.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        _pooled.Add(item);
        // Collecting a new item puts it in the free state, so prepared items can be handed out;
        // Get calls Use afterwards.
        Collect(item);
        return item;
    }

    protected override void Collect(T obj)
    {
        if (_container is not null) obj.Transform.SetParent(_container, worldPositionStays: true);
    }
}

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
