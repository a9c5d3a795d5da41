using Dunmarrow.Engine;

namespace Dunmarrow.Game.General;

/// <summary>
/// The bullet holes left by shots: a ring of at most <see cref="maxActiveBulletHoles"/>, all made before
/// the match; when the ring is full the oldest hole is taken away and used for the new one.
/// </summary>
public sealed class BulletHolePoolManager : Component
{
    public int maxActiveBulletHoles = 150;
    public ObjectPool<GameObject>? bulletHolePool;
    public GameObject[] activeBulletHoles = [];
    public int head;
    public int count;

    public Template? BulletHoleTemplate { get; set; }
    public Transform? BulletHoleParent { get; set; }

    public static BulletHolePoolManager? Instance => Singleton<BulletHolePoolManager>.Instance;

    protected override void Awake()
    {
        if (Instance is null or { Destroyed: true }) Singleton<BulletHolePoolManager>.Instance = this;
        if (maxActiveBulletHoles < 1)
        {
            World.Log.Write($"maxActiveBulletHoles {maxActiveBulletHoles} is below 1; using 1");
            maxActiveBulletHoles = 1;
        }
        activeBulletHoles = new GameObject[maxActiveBulletHoles];
    }

    protected override void Start()
    {
        // The capacity may have been set after creation; no hole is out yet, so the ring can still follow it.
        if (maxActiveBulletHoles >= 1 && activeBulletHoles.Length != maxActiveBulletHoles) activeBulletHoles = new GameObject[maxActiveBulletHoles];
        if (BulletHoleTemplate is null)
        {
            World.Log.Write("bulletHolePool has no template; bullet holes are not shown");
            return;
        }
        bulletHolePool = GameObjectPool.Create(BulletHoleTemplate, BulletHoleParent, maxActiveBulletHoles);
        var all = new GameObject[maxActiveBulletHoles];
        for (int i = 0; i < all.Length; i++) all[i] = bulletHolePool.Get();
        foreach (var hole in all) bulletHolePool.Release(hole);
    }

    protected override void OnDestroy() => World.Instances.Clear(this);

    /// <summary>An active hole for the caller to place, or null when the scene gave no hole template.</summary>
    public GameObject? GetBulletHole()
    {
        if (bulletHolePool is null) return null;
        int capacity = activeBulletHoles.Length;
        if (count < capacity)
        {
            var hole = bulletHolePool.Get();
            activeBulletHoles[(head + count) % capacity] = hole;
            count++;
            return hole;
        }
        bulletHolePool.Release(activeBulletHoles[head]);
        var reused = bulletHolePool.Get();
        activeBulletHoles[head] = reused;
        head = (head + 1) % capacity;
        return reused;
    }
}
