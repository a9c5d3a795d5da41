using System.Numerics;
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Player;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.NetWork;

/// <summary>
/// Which phones the host sends a soldier's position, pose and animation: those whose own soldier, or in
/// Team Deathmatch a team mate, could see or sense him within the next moments (as far as that soldier
/// sees, plus how far both can close in before what the host sends now is shown there), and every phone
/// while he stands in a thrown light. A phone not sent him keeps him out of the way until it is again; one
/// sent him only for a mate's sight gets him at a lower rate, as it does not draw him.
/// </summary>
public sealed class SightInterest(NetworkManager net) : ISampleInterest
{
    /// <summary>
    /// Seconds from the host's choice to the soldier shown on the other phone: a sample tick, the time his
    /// samples take to reach the host and on to that phone, and room to spare.
    /// </summary>
    public const float Lookahead = 0.75f;

    /// <summary>Bodies' radii and rounding, in metres.</summary>
    public const float Slack = 0.4f;

    private sealed class Sighted(NetworkObject obj)
    {
        public readonly NetworkObject Obj = obj;
        public readonly PlayerMovement? Movement = obj.GetComponent<PlayerMovement>();
        public readonly Health.Health? Health = obj.GetComponent<Health.Health>();
        public readonly SoldierAI? Bot = obj.GetComponent<SoldierAI>();
        public readonly NavAgent? Agent = obj.GetComponent<NavAgent>();
        public Vector2 Position;
        public float Reach, Speed;
        public byte Team;
        public static bool IsSoldierObject(NetworkObject obj) => obj.GetComponent<PlayerMovement>() is not null || obj.GetComponent<SoldierAI>() is not null;
    }

    // Null for an object that is no soldier: looked at once, it costs nothing to keep. Made as large as the
    // replication layer's tables of spawned objects, up front.
    private readonly Dictionary<NetworkObject, Sighted?> byObject = new(NetworkManager.ExpectedObjects);
    private readonly List<Sighted> soldiers = [];
    private readonly List<NetworkObject> gone = [];
    private int refreshedFrame = -1;
    private int rosterVersion = -1;
    private bool teams;

    public bool Wants(ulong observer, NetworkObject subject) => Want(observer, subject) != SampleWant.None;

    /// <summary>
    /// Drawn when the phone's own soldier could see him or a thrown light shows him; a soldier sent only
    /// because a team mate could see him is not drawn there (only the phone's own sight opens the dark).
    /// </summary>
    public SampleWant Want(ulong observer, NetworkObject subject)
    {
        Refresh();
        if (!byObject.ContainsKey(subject)) Refresh(force: true);
        if (!byObject.TryGetValue(subject, out var seen) || seen is null) return SampleWant.Drawn;
        if (Lit(seen.Position)) return SampleWant.Drawn;
        var me = PlayerOf(observer);
        if (me is null) return SampleWant.None;
        if (Sees(me, seen)) return SampleWant.Drawn;
        if (!teams || me.Team == 0) return SampleWant.None;
        for (int i = 0; i < soldiers.Count; i++)
        {
            var mate = soldiers[i];
            if (mate != me && mate.Team == me.Team && Sees(mate, seen)) return SampleWant.Undrawn;
        }
        return SampleWant.None;
    }

    private static bool Sees(Sighted watcher, Sighted seen)
    {
        float range = watcher.Reach + (watcher.Speed + seen.Speed) * Lookahead + Slack;
        return Vector2.DistanceSquared(watcher.Position, seen.Position) <= range * range;
    }

    private Sighted? PlayerOf(ulong clientId)
    {
        for (int i = 0; i < soldiers.Count; i++)
        {
            var s = soldiers[i];
            if (s.Movement is not null && s.Obj.IsPlayerObject && s.Obj.OwnerClientId == clientId) return s;
        }
        return null;
    }

    /// <summary>Whether a thrown light (a glow stick) shows this spot: then every phone may see it.</summary>
    private bool Lit(Vector2 at)
    {
        var lights = ThrownLights.Of(net.World).All;
        for (int i = 0; i < lights.Count; i++)
        {
            var fan = lights[i];
            float reach = fan.viewDistance + Slack;
            if (Vector2.DistanceSquared(new Vector2(fan.origin.X, fan.origin.Y), at) <= reach * reach) return true;
        }
        return false;
    }

    /// <summary>Once a frame: where every soldier is, how far he sees, how fast he can go, and his team.</summary>
    private void Refresh(bool force = false)
    {
        int frame = net.World.Time.FrameCount;
        if (frame == refreshedFrame && !force) return;
        refreshedFrame = frame;
        teams = GameTimer.Instance is { GameMode.Value: not 0 };
        var spawned = net.SpawnedObjectsList;
        if (force || spawned.Count != rosterVersion || soldiers.Exists(s => !s.Obj.IsSpawned)) Rebuild(spawned);
        for (int i = 0; i < soldiers.Count; i++)
        {
            var s = soldiers[i];
            if (s.Movement is { } m)
            {
                s.Position = m.HostPosition;
                s.Reach = MathF.Max(m.aimDistance, MathF.Max(m.normalDistance, m.senseDistance));
                s.Speed = MovementCheck.MaxSpeed;
                s.Team = s.Health?.myTeam.Value ?? 0;
            }
            else if (s.Bot is { } bot)
            {
                s.Position = bot.Transform.Position;
                s.Reach = bot.fov?.radius ?? 0;
                s.Speed = s.Agent?.maxSpeed ?? MovementCheck.MaxSpeed;
                s.Team = bot.myTeam.Value;
            }
        }
    }

    /// <summary>When objects came or went: the soldiers among them, their parts looked up once.</summary>
    private void Rebuild(IReadOnlyList<NetworkObject> spawned)
    {
        rosterVersion = spawned.Count;
        soldiers.Clear();
        for (int i = 0; i < spawned.Count; i++)
        {
            var obj = spawned[i];
            if (!byObject.TryGetValue(obj, out var s)) byObject[obj] = s = Sighted.IsSoldierObject(obj) ? new Sighted(obj) : null;
            if (s is not null) soldiers.Add(s);
        }
        if (byObject.Count > spawned.Count * 2 + 16) DropUnspawned();
    }

    private void DropUnspawned()
    {
        gone.Clear();
        foreach (var obj in byObject.Keys)
            if (!obj.IsSpawned) gone.Add(obj);
        foreach (var obj in gone) byObject.Remove(obj);
        gone.Clear();
    }
}
