/*
 * Checks that a pool hands out each item to one user at a time and reuses freed items before
 * making more. An item is freed by deactivating its game object; no call to the pool is needed.
 */
using BlobMerge.Engine;
using BlobMerge.Testing;
using Ternwick;

namespace BlobMerge.Game.Tests.Kit;

public class PoolingContainerTests
{
    sealed class Item : Component;

    /// <summary>
    /// Setup supplies the factory and the parent, so it comes before Prepare, which fills the pool
    /// with that many items.
    /// </summary>
    static ActivePoolingContainer<Item> Pool(int prepared)
    {
        var pool = new ActivePoolingContainer<Item>();
        pool.Setup(new Prefab<Item>("Item", parent =>
        {
            var go = new GameObject("Item");
            go.Transform.SetParent(parent, worldPositionStays: false);
            return go.AddComponent<Item>();
        }), new GameObject("Container").Transform);
        pool.Prepare(prepared);
        return pool;
    }

    [Fact]
    public void Items_handed_out_are_never_in_use_twice_and_freed_ones_come_back_before_new_ones_are_made()
    {
        using var t = new TestHost();
        var pool = Pool(prepared: 6);
        var first = Enumerable.Range(0, 4).Select(_ => pool.Get()).ToList();
        Assert.Equal(4, first.Distinct().Count());

        // Freed out of order, behind and ahead of where the pool last handed out.
        first[1].GameObject.SetActive(false);
        first[3].GameObject.SetActive(false);
        // Six prepared less four handed out leaves two, and the two freed make four: this burst
        // uses up the stock exactly, without growing it.
        var burst = Enumerable.Range(0, 4).Select(_ => pool.Get()).ToList();

        Assert.Equal(4, burst.Distinct().Count());
        Assert.Contains(first[1], burst);
        Assert.Contains(first[3], burst);
        Assert.Equal(6, pool.pooled.Count);
        Assert.All(pool.pooled, item => Assert.True(pool.IsUse(item)));

        // All six are in use now, so this request has to make a seventh.
        var made = pool.Get();
        Assert.Equal(7, pool.pooled.Count);
        Assert.DoesNotContain(made, first.Concat(burst));
        Assert.Empty(t.Exceptions);
    }
}
