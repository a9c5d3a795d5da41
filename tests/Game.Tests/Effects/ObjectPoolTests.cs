/*
 * Pins down the pool's bookkeeping: when it reuses, creates or destroys items. CountCreated only
 * grows as new items are made, while CountInactive counts what is stored. Each test opens a scene
 * first, because the items are game objects living in it.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.General;

namespace Dunmarrow.Game.Tests.Effects;

public class ObjectPoolTests
{
    private static readonly Template Item = new("item", _ => { });

    [Fact]
    public void A_returned_item_is_switched_off_and_reused()
    {
        using var scene = new EffectsScene();
        var pool = GameObjectPool.Create(Item, null, size: 4);
        var first = pool.Get();
        Assert.True(first.ActiveSelf);
        pool.Release(first);
        Assert.False(first.ActiveSelf);
        Assert.Same(first, pool.Get());
        Assert.True(first.ActiveSelf);
        Assert.Equal(1, pool.CountCreated);
    }

    [Fact]
    public void Taking_more_than_stored_creates_and_returning_more_than_the_size_destroys_the_surplus()
    {
        using var scene = new EffectsScene();
        var parent = new GameObject("parent").Transform;
        var pool = GameObjectPool.Create(Item, parent, size: 2);
        var items = Enumerable.Range(0, 5).Select(_ => pool.Get()).ToList();
        Assert.Equal(5, pool.CountCreated);
        Assert.All(items, i => Assert.Same(parent, i.Transform.Parent));

        foreach (var i in items) pool.Release(i);
        scene.Run(1);
        Assert.Equal(2, pool.CountInactive);
        // Five come back to a pool of two: the first two are stored and the other three destroyed,
        // so items[0] survives.
        Assert.Equal(3, items.Count(i => i.Destroyed));
        Assert.False(items[0].Destroyed);
    }

    [Fact]
    public void An_item_destroyed_while_out_is_neither_stored_nor_handed_out_again()
    {
        using var scene = new EffectsScene();
        var pool = GameObjectPool.Create(Item, null, size: 4);
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(b);
        GameObject.Destroy(a);
        GameObject.Destroy(b);
        scene.Run(1);
        pool.Release(a);
        // The one entry is b, stored before it was destroyed; releasing the dead a added nothing.
        Assert.Equal(1, pool.CountInactive);
        var fresh = pool.Get();
        Assert.False(fresh.Destroyed);
        // Get passes over the dead b and makes a third item after a and b.
        Assert.Equal(3, pool.CountCreated);
    }
}
