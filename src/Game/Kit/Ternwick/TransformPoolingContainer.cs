/*
 * Supplies the creation and return steps for the pool base class: Generate copies the template
 * under the container and registers the copy, and Collect brings an item back there. A derived
 * class still has to define what being in use means.
 */
using System.Globalization;
using BlobMerge.Engine;

namespace Ternwick;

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
        // The count is read before the add, so the suffixes start at 0.
        item.GameObject.Name = _template.Name + "_" + _pooled.Count.ToString(CultureInfo.InvariantCulture);
        item.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        _pooled.Add(item);
        Collect(item);
        return item;
    }

    protected override void Collect(T obj)
    {
        // An item moved to another parent returns here with its world position unchanged.
        if (_container is not null) obj.Transform.SetParent(_container, worldPositionStays: true);
    }
}
