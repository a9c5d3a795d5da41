using System.Collections;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Sequences;

namespace Dunmarrow.Game.General;

/// <summary>
/// One pool per kind of short-lived effect, filled before the match. Callers take an item, place it and
/// hand it back after the pool's delay, either through a routine they run on one of their own components
/// (the item then comes back only while that component stays on) or through the pooler itself.
/// </summary>
public sealed class ObjectPooler : Component
{
    private static readonly WaitForSeconds BulletDelay = new(0.8f);
    private static readonly WaitForSeconds DirectionDelay = new(1f);
    private static readonly WaitForSeconds TracerDelay = new(0.2f);
    private static readonly WaitForSeconds GlowStickDelay = new(30f);
    private static readonly WaitForSeconds BloodSplatDelay = new(30f);
    private static readonly WaitForSeconds DeathDelay = new(15f);
    private static readonly WaitForSeconds BloodHitDelay = new(15f);
    private static readonly WaitForSeconds RespawnDelay = new(4f);
    private static readonly WaitForSeconds ShortDelay = new(0.2f);

    public static ObjectPooler? Instance => Singleton<ObjectPooler>.Instance;

    public ObjectPool<GameObject>? poolBullet;
    public ObjectPool<GameObject>? poolDamageInfoDirection;
    public ObjectPool<GameObject>? poolBloodSplat;
    public ObjectPool<GameObject>? poolTracer;
    public ObjectPool<GameObject>? poolGlowStick;
    public ObjectPool<GameObject>? poolDeathVFX;
    public ObjectPool<GameObject>? poolBloodHitVFX;
    public ObjectPool<GameObject>? poolRespawnPointVFX;

    public EffectPoolSettings Bullet { get; } = new(20);
    // A hit's marker stays a second and its blood a quarter of a minute; the largest match's busiest
    // moments land more hits than twenty and forty.
    public EffectPoolSettings DamageInfoDirection { get; } = new(40);
    // A splat stays half a minute and a death's show a quarter of one: the largest match, a kill a second at
    // its busiest, keeps more of them out at once than the other pools, and a pool that runs dry makes new ones.
    public EffectPoolSettings BloodSplat { get; } = new(48);
    public EffectPoolSettings Tracer { get; } = new(20);
    public EffectPoolSettings GlowStick { get; } = new(8);
    public EffectPoolSettings DeathVFX { get; } = new(32);
    public EffectPoolSettings BloodHitVFX { get; } = new(64);
    public EffectPoolSettings RespawnPointVFX { get; } = new(20);

    protected override void Awake()
    {
        if (Instance is null or { Destroyed: true }) Singleton<ObjectPooler>.Instance = this;
    }

    protected override void Start()
    {
        var log = World.Log;
        poolBullet = GameObjectPool.Create(Bullet, nameof(poolBullet), log);
        poolDamageInfoDirection = GameObjectPool.Create(DamageInfoDirection, nameof(poolDamageInfoDirection), log);
        poolBloodSplat = GameObjectPool.Create(BloodSplat, nameof(poolBloodSplat), log);
        poolTracer = GameObjectPool.Create(Tracer, nameof(poolTracer), log);
        poolGlowStick = GameObjectPool.Create(GlowStick, nameof(poolGlowStick), log);
        poolDeathVFX = GameObjectPool.Create(DeathVFX, nameof(poolDeathVFX), log);
        poolBloodHitVFX = GameObjectPool.Create(BloodHitVFX, nameof(poolBloodHitVFX), log);
        poolRespawnPointVFX = GameObjectPool.Create(RespawnPointVFX, nameof(poolRespawnPointVFX), log);
        Prefill();
    }

    protected override void OnDestroy() => World.Instances.Clear(this);

    /// <summary>Creates every item a pool keeps before play, so none is created while the pools hold enough.</summary>
    private void Prefill()
    {
        for (int i = 0; i < Bullet.Size && poolBullet is not null; i++) StartCoroutine(ReleasePoolBullet(poolBullet.Get()));
        for (int i = 0; i < DamageInfoDirection.Size && poolDamageInfoDirection is not null; i++) StartCoroutine(ReleasePoolDamageInfoDirection(poolDamageInfoDirection.Get()));
        for (int i = 0; i < BloodSplat.Size && poolBloodSplat is not null; i++) StartCoroutine(ReleasePoolBloodSplatShort(poolBloodSplat.Get()));
        for (int i = 0; i < Tracer.Size && poolTracer is not null; i++) StartCoroutine(ReleasePoolTracer(poolTracer.Get()));
        for (int i = 0; i < DeathVFX.Size && poolDeathVFX is not null; i++) StartCoroutine(ReleasePoolDeathVFXShort(poolDeathVFX.Get()));
        for (int i = 0; i < BloodHitVFX.Size && poolBloodHitVFX is not null; i++) StartCoroutine(ReleasePoolBloodHitVFXShort(poolBloodHitVFX.Get()));
        for (int i = 0; i < RespawnPointVFX.Size && poolRespawnPointVFX is not null; i++) StartCoroutine(ReleasePoolRespawnPointVFXShort(poolRespawnPointVFX.Get()));
    }

    // Routines the callers run on their own components.
    public IEnumerator ReleasePoolBullet(GameObject obj) => ReleaseAfter(poolBullet, obj, BulletDelay);
    public IEnumerator ReleasePoolDamageInfoDirection(GameObject obj) => ReleaseAfter(poolDamageInfoDirection, obj, DirectionDelay);
    public IEnumerator ReleasePoolTracer(GameObject obj) => ReleaseAfter(poolTracer, obj, TracerDelay);
    public IEnumerator ReleasePoolGlowStick(GameObject obj) => ReleaseAfter(poolGlowStick, obj, GlowStickDelay);

    // Returns kept by the pooler, whatever becomes of the caller: a fixed ring checked every frame
    // rather than a routine per effect, so hits and deaths allocate nothing.
    public void ReleasedPoolBloodSplat(GameObject obj) => ReleaseLater(poolBloodSplat, obj, BloodSplatDelay);
    public void ReleasedDeathVFX(GameObject obj) => ReleaseLater(poolDeathVFX, obj, DeathDelay);
    public void ReleasedBloodHitVFX(GameObject obj) => ReleaseLater(poolBloodHitVFX, obj, BloodHitDelay);
    public void ReleasedRespawnPointVFX(GameObject obj) => ReleaseLater(poolRespawnPointVFX, obj, RespawnDelay);

    // The same for the short-lived effects of every shot, in a ring of their own: when a ring is full its
    // oldest item goes back early, which must not cut short a splat that stays for half a minute.
    public void ReleasedPoolBullet(GameObject obj) => ReleaseSoon(poolBullet, obj, BulletDelay);
    public void ReleasedPoolTracer(GameObject obj) => ReleaseSoon(poolTracer, obj, TracerDelay);
    public void ReleasedPoolDamageInfoDirection(GameObject obj) => ReleaseSoon(poolDamageInfoDirection, obj, DirectionDelay);

    private readonly PendingReleases pendingReturns = new(PendingReturnCapacity);
    private readonly PendingReleases shotReturns = new(PendingReturnCapacity);
    private const int PendingReturnCapacity = 256;

    private void ReleaseLater(ObjectPool<GameObject>? pool, GameObject obj, WaitForSeconds delay)
    {
        if (pool is not null) pendingReturns.Add(pool, obj, Time.GameTime + delay.Seconds);
    }

    private void ReleaseSoon(ObjectPool<GameObject>? pool, GameObject obj, WaitForSeconds delay)
    {
        if (pool is not null) shotReturns.Add(pool, obj, Time.GameTime + delay.Seconds);
    }

    protected override void Update()
    {
        if (pendingReturns.Count > 0) pendingReturns.ReleaseDue(Time.GameTime);
        if (shotReturns.Count > 0) shotReturns.ReleaseDue(Time.GameTime);
    }

    private IEnumerator ReleasePoolBloodSplatShort(GameObject obj) => ReleaseAfter(poolBloodSplat, obj, ShortDelay);
    private IEnumerator ReleasePoolDeathVFXShort(GameObject obj) => ReleaseAfter(poolDeathVFX, obj, ShortDelay);
    private IEnumerator ReleasePoolBloodHitVFXShort(GameObject obj) => ReleaseAfter(poolBloodHitVFX, obj, ShortDelay);
    private IEnumerator ReleasePoolRespawnPointVFXShort(GameObject obj) => ReleaseAfter(poolRespawnPointVFX, obj, ShortDelay);

    private static IEnumerator ReleaseAfter(ObjectPool<GameObject>? pool, GameObject obj, WaitForSeconds delay)
    {
        yield return delay;
        pool?.Release(obj);
    }
}
