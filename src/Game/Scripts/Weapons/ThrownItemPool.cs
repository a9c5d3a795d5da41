using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Weapons;

/// <summary>
/// The host's stock of thrown items (grenades, smoke bombs, mines) for reuse: a removed item is despawned
/// on the other phones as before and kept here, switched off; the next throw of its kind takes it, put back
/// as new, and spawns it again, so a throw makes no object. The stock is made when the phone starts
/// hosting; a kind that runs out makes a new item as it did before.
/// </summary>
public sealed class ThrownItemPool : Component
{
    private sealed class Entry(NetworkObject item, Template template, IReusedPart[] parts)
    {
        public readonly NetworkObject Item = item;
        public readonly Template Template = template;
        public readonly IReusedPart[] Parts = parts;
        public Action Remove = null!;
        public TacticalThrowableSystem? Thrower;
        public ulong TimedSpawn;
    }

    private readonly List<(Template Template, int Count)> stockPlan = [];
    private readonly Dictionary<Template, Stack<Entry>> free = [];
    private readonly Dictionary<NetworkObject, Entry> entries = [];
    private bool stocked;

    public static ThrownItemPool? Instance => Singleton<ThrownItemPool>.Instance;

    /// <summary>Items made and kept by this pool, in use or not.</summary>
    public int Made => entries.Count;

    /// <summary>Items waiting for a throw.</summary>
    public int Waiting(Template template) => free.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>How many of a kind to make when hosting starts.</summary>
    public void Stock(Template template, int count) => stockPlan.Add((template, count));

    protected override void Awake()
    {
        if (Instance is null or { Destroyed: true }) Singleton<ThrownItemPool>.Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) World.Instances.Clear(this);
    }

    protected override void Update()
    {
        if (stocked || World.Instances.Get<NetworkManager>() is not { IsServer: true }) return;
        stocked = true;
        foreach (var (template, count) in stockPlan)
            for (int i = 0; i < count; i++)
            {
                var made = Make(template, default, 0);
                if (made.GetComponent<NetworkObject>() is { } item && entries.TryGetValue(item, out var entry)) Keep(entry);
                else GameObject.Destroy(made);
            }
    }

    /// <summary>An item of the template at the place, as new and switched on, not yet spawned.</summary>
    public GameObject Take(Template template, Vector2 position, float rotation)
    {
        if (free.TryGetValue(template, out var stack))
            while (stack.Count > 0)
            {
                var entry = stack.Pop();
                if (entry.Item.Destroyed) { entries.Remove(entry.Item); continue; }
                var go = entry.Item.GameObject;
                go.Transform.SetPositionAndRotation(position, rotation);
                foreach (var part in entry.Parts) part.Reuse();
                go.SetActive(true);
                return go;
            }
        return Make(template, position, rotation);
    }

    /// <summary>Whether the item came from this pool (and so goes back to it).</summary>
    public bool Holds(NetworkObject item) => entries.ContainsKey(item);

    /// <summary>
    /// The thrower asks the host to remove the item after <paramref name="seconds"/> of game time, as long as
    /// both are still in play, through a delayed call made once per item (a timed sequence would be made anew
    /// for every throw).
    /// </summary>
    public void RemoveLater(NetworkObject item, TacticalThrowableSystem thrower, float seconds)
    {
        if (!entries.TryGetValue(item, out var entry)) return;
        entry.Thrower = thrower;
        entry.TimedSpawn = item.NetworkObjectId;
        World.Sequences.After(seconds, entry.Remove);
    }

    private static void RemoveDue(Entry entry)
    {
        var item = entry.Item;
        // The item may be gone with its scene, or already back and thrown again under a new id.
        if (item.Destroyed || !item.IsSpawned || item.NetworkObjectId != entry.TimedSpawn) return;
        if (entry.Thrower is not { Destroyed: false, IsSpawned: true } thrower) return;
        entry.Thrower = null;
        thrower.DespawnEffectsServerRpc(item);
    }

    /// <summary>Despawns the item everywhere and keeps it here for the next throw of its kind.</summary>
    public void Return(NetworkObject item)
    {
        if (!entries.TryGetValue(item, out var entry)) return;
        if (item.IsSpawned) item.DespawnAndKeep();
        if (!item.Destroyed) Keep(entry);
    }

    private GameObject Make(Template template, Vector2 position, float rotation)
    {
        var go = template.Instantiate(position, rotation);
        if (go.GetComponent<NetworkObject>() is not { } item) return go;
        var parts = new List<IReusedPart>();
        go.GetComponentsInChildren(parts, includeInactive: true);
        var entry = new Entry(item, template, [.. parts]);
        entry.Remove = () => RemoveDue(entry);
        item.Prepare();
        foreach (var part in entry.Parts) part.Warm();
        entries[item] = entry;
        return go;
    }

    private void Keep(Entry entry)
    {
        entry.Item.GameObject.SetActive(false);
        if (!free.TryGetValue(entry.Template, out var stack)) free[entry.Template] = stack = new Stack<Entry>();
        stack.Push(entry);
    }
}
