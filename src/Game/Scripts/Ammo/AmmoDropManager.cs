/*
 * Keeps one ammunition drop at each drop point of the active map, working only on the server and
 * only once a map and a template are there. Update notices a change of map and has Place rebuild
 * the slots, then walks them: a drop no longer spawned starts its slot's wait, and a slot whose
 * wait is over gets a new drop.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Ammo;

/// <summary>The host's ammunition drops: one at each drop point of the map in play, back 30 s after it is taken.</summary>
public sealed class AmmoDropManager : Component
{
    public const float RespawnSeconds = 30f;
    public const string PointsName = "AmmoDropPoints";

    public Template? DropTemplate;

    private readonly List<Slot> slots = [];
    private GameObject? placedFor;

    private sealed class Slot(Vector2 point)
    {
        public Vector2 Point { get; } = point;
        public NetworkObject? Drop;
        /// <summary>
        /// Game time from which the slot may be filled. It starts at 0, so a new slot does not
        /// wait; a drop found gone at 100 s sets it to 130.
        /// </summary>
        public float BackAt;
    }

    protected override void Update()
    {
        var net = NetworkManager.Singleton;
        if (net is not { IsServer: true } || DropTemplate is null) return;
        var map = MapManager.Instance?.ActiveMap;
        if (map is null) return;
        if (map != placedFor) Place(map);
        float now = Time.GameTime;
        foreach (var slot in slots)
        {
            if (slot.Drop is { IsSpawned: true }) continue;
            if (slot.Drop is not null)
            {
                // Forgetting the drop makes this branch run once per loss; otherwise the wait
                // would restart on each Update and never end.
                slot.Drop = null;
                slot.BackAt = now + RespawnSeconds;
            }
            if (now >= slot.BackAt) slot.Drop = SpawnAt(slot.Point);
        }
    }

    /// <summary>The drop points of the map, read once when it comes into play.</summary>
    private void Place(GameObject map)
    {
        // Recorded before the points are looked up, so a map without any is searched once and not
        // on each Update.
        placedFor = map;
        foreach (var slot in slots)
            if (slot.Drop is { IsSpawned: true } old) old.Despawn(true);
        slots.Clear();
        var points = map.FindInChildren(PointsName);
        if (points is null) return;
        foreach (var child in points.Transform.Children) slots.Add(new Slot(child.Position));
    }

    private NetworkObject? SpawnAt(Vector2 point)
    {
        var go = GameObject.Instantiate(DropTemplate!, point, 0);
        var obj = go.GetComponent<NetworkObject>();
        obj?.Spawn();
        return obj;
    }

    public int ActiveDrops => slots.Count(s => s.Drop is { IsSpawned: true });
}
