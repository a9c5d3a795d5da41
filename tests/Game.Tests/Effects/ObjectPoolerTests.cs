/*
 * Checks the pooler's pre-filled pools and its two ways of giving an item back after a delay.
 * ReleasePool routines are coroutines that the caller runs, so they end with the caller, whereas
 * Released methods are handed to the pooler and finish regardless. Both theories take a method
 * name and a delay, and a lookup at the end of the class turns the name into the pool and the
 * method to call. Started supplies a pooler whose pre-fill has already settled.
 */
using System.Collections;
using Dunmarrow.Engine;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Scenes.Effects;

namespace Dunmarrow.Game.Tests.Effects;

public class ObjectPoolerTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it, as each test does with a using
    /// declaration.
    /// </summary>
    private static (EffectsScene Scene, ObjectPooler Pooler) Started()
    {
        var scene = new EffectsScene();
        var pooler = EffectsSetup.Attach().Pooler;
        // Past the pre-fill's own returns, so the pools hold their items.
        scene.RunSeconds(1.1f);
        return (scene, pooler);
    }

    [Fact]
    public void Every_pool_is_filled_before_play_and_holds_its_items_switched_off()
    {
        var (scene, pooler) = Started();
        using var _ = scene;
        // Created and inactive must both equal the count: a lower inactive figure would mean that
        // pre-filled items are still out. The glow stick pool exists but starts empty.
        var expected = new (ObjectPool<GameObject>? Pool, int Count)[]
        {
            (pooler.poolBullet, 20), (pooler.poolDamageInfoDirection, 40), (pooler.poolBloodSplat, 48),
            (pooler.poolTracer, 20), (pooler.poolDeathVFX, 32), (pooler.poolBloodHitVFX, 64),
            (pooler.poolRespawnPointVFX, 20), (pooler.poolGlowStick, 0),
        };
        foreach (var (pool, count) in expected)
        {
            Assert.NotNull(pool);
            Assert.Equal(count, pool.CountCreated);
            Assert.Equal(count, pool.CountInactive);
        }
    }

    [Fact]
    public void A_pool_is_filled_to_its_size_and_items_beyond_it_are_destroyed_when_they_come_back()
    {
        using var scene = new EffectsScene();
        var pooler = EffectsSetup.Attach().Pooler;
        // Set after attaching but before the scene first runs, so the pre-fill already uses 25.
        pooler.BloodHitVFX.Size = 25;
        scene.RunSeconds(0.5f);
        var pool = pooler.poolBloodHitVFX!;
        Assert.Equal(25, pool.CountCreated);
        Assert.Equal(25, pool.CountInactive);

        // Taking 30 empties the 25 stored and creates 5 more; on return 25 fit and 5 are
        // destroyed, which leaves 25 children under the parent.
        var taken = Enumerable.Range(0, 30).Select(_ => pool.Get()).ToList();
        foreach (var item in taken) pool.Release(item);
        scene.Run(1);
        Assert.Equal(30, pool.CountCreated);
        Assert.Equal(25, pool.CountInactive);
        Assert.Equal(25, pooler.BloodHitVFX.Parent!.ChildCount);
    }

    /// <summary>
    /// Method name and the delay in seconds that its coroutine waits before returning the item.
    /// </summary>
    public static TheoryData<string, float> CallerRoutines => new()
    {
        { nameof(ObjectPooler.ReleasePoolBullet), 0.8f },
        { nameof(ObjectPooler.ReleasePoolDamageInfoDirection), 1f },
        { nameof(ObjectPooler.ReleasePoolTracer), 0.2f },
        { nameof(ObjectPooler.ReleasePoolGlowStick), 30f },
    };

    [Theory]
    [MemberData(nameof(CallerRoutines))]
    public void A_routine_run_by_the_caller_returns_the_item_after_its_delay_while_the_caller_stays_on(string routine, float delay)
    {
        var (scene, pooler) = Started();
        using var _ = scene;
        var (pool, release) = CallerRoutine(pooler, routine);
        var caller = new GameObject("caller").AddComponent<Caller>();
        var kept = pool.Get();
        caller.StartCoroutine(release(kept));
        var lost = pool.Get();
        var lostCaller = new GameObject("gone").AddComponent<Caller>();
        lostCaller.StartCoroutine(release(lost));
        // Switching the object off stops its coroutines, so the pending return is lost.
        lostCaller.GameObject.SetActive(false);

        // Looks just before and just after the delay: for 0.2 s, at about 0.14 s and 0.24 s. The
        // margins leave room for whole frames.
        scene.RunSeconds(delay - 0.06f);
        Assert.True(kept.ActiveSelf);
        scene.RunSeconds(0.1f);
        Assert.False(kept.ActiveSelf);
        // The caller that went away took the return with it: that item stays out.
        Assert.True(lost.ActiveSelf);
    }

    /// <summary>
    /// Bullet, tracer and damage direction appear in both tables with the same delays, since they
    /// can be returned either way.
    /// </summary>
    public static TheoryData<string, float> PoolerReturns => new()
    {
        { nameof(ObjectPooler.ReleasedPoolBloodSplat), 30f },
        { nameof(ObjectPooler.ReleasedDeathVFX), 15f },
        { nameof(ObjectPooler.ReleasedBloodHitVFX), 15f },
        { nameof(ObjectPooler.ReleasedRespawnPointVFX), 4f },
        { nameof(ObjectPooler.ReleasedPoolBullet), 0.8f },
        { nameof(ObjectPooler.ReleasedPoolTracer), 0.2f },
        { nameof(ObjectPooler.ReleasedPoolDamageInfoDirection), 1f },
    };

    [Theory]
    [MemberData(nameof(PoolerReturns))]
    public void A_return_handed_to_the_pooler_happens_after_its_delay_whatever_the_caller_does(string release, float delay)
    {
        var (scene, pooler) = Started();
        using var _ = scene;
        var (pool, hand) = PoolerReturn(pooler, release);
        var item = pool.Get();
        hand(item);
        scene.RunSeconds(delay - 0.06f);
        Assert.True(item.ActiveSelf);
        scene.RunSeconds(0.1f);
        Assert.False(item.ActiveSelf);
        // Other pre-filled items are waiting too, so getting this one back shows that the last
        // returned is the first handed out.
        Assert.Same(item, pool.Get());
    }

    /// <summary>
    /// The last arm takes any other name as the glow stick, so a new row in CallerRoutines needs
    /// its own arm or it would test the wrong pool.
    /// </summary>
    private static (ObjectPool<GameObject>, Func<GameObject, IEnumerator>) CallerRoutine(ObjectPooler p, string name) => name switch
    {
        nameof(ObjectPooler.ReleasePoolBullet) => (p.poolBullet!, p.ReleasePoolBullet),
        nameof(ObjectPooler.ReleasePoolDamageInfoDirection) => (p.poolDamageInfoDirection!, p.ReleasePoolDamageInfoDirection),
        nameof(ObjectPooler.ReleasePoolTracer) => (p.poolTracer!, p.ReleasePoolTracer),
        _ => (p.poolGlowStick!, p.ReleasePoolGlowStick),
    };

    /// <summary>
    /// Here the fallback is the respawn point effect; a new row in PoolerReturns needs an arm of
    /// its own.
    /// </summary>
    private static (ObjectPool<GameObject>, Action<GameObject>) PoolerReturn(ObjectPooler p, string name) => name switch
    {
        nameof(ObjectPooler.ReleasedPoolBloodSplat) => (p.poolBloodSplat!, p.ReleasedPoolBloodSplat),
        nameof(ObjectPooler.ReleasedDeathVFX) => (p.poolDeathVFX!, p.ReleasedDeathVFX),
        nameof(ObjectPooler.ReleasedBloodHitVFX) => (p.poolBloodHitVFX!, p.ReleasedBloodHitVFX),
        nameof(ObjectPooler.ReleasedPoolBullet) => (p.poolBullet!, p.ReleasedPoolBullet),
        nameof(ObjectPooler.ReleasedPoolTracer) => (p.poolTracer!, p.ReleasedPoolTracer),
        nameof(ObjectPooler.ReleasedPoolDamageInfoDirection) => (p.poolDamageInfoDirection!, p.ReleasedPoolDamageInfoDirection),
        _ => (p.poolRespawnPointVFX!, p.ReleasedRespawnPointVFX),
    };

    /// <summary>
    /// Empty on purpose: it only gives a coroutine an object to run on.
    /// </summary>
    private sealed class Caller : Component;
}
