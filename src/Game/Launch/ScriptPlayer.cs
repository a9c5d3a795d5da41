using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Scenes.Soldier;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Launch;

/// <summary>
/// Plays an input script on the match controls' bindings, exactly where the keyboard and mouse write, so
/// a scripted soldier moves, turns and fires through the same code as a player's. Times count from the
/// moment the match opens on this copy.
/// </summary>
public sealed class ScriptPlayer : Component
{
    public const float WalkDeflection = ControlMap.WalkDeflection;
    public const float SearchDeflection = 1f;
    public const float MaxTurnRate = 720f;
    public const float RepathSeconds = 0.5f;

    /// <summary>How near a point of the search sweep counts as there, in metres.</summary>
    public const float WaypointReached = 1f;

    /// <summary>Seconds after which a point of the sweep not yet reached is passed over.</summary>
    public const float WaypointSeconds = 30f;

    public InputScript Script = null!;

    private bool[] done = [];
    private float[] turnLeft = [];
    private Transform?[] targets = [];
    private float openedAt = -1;
    private float nextPath;
    private readonly NavPath path = new();
    private List<Vector2>? sweep;
    private List<Vector2> route = [];
    private NavGrid? routeGrid;
    private int waypoint = -1;
    private float waypointSince;
    private bool holdFire;

    protected override void Start()
    {
        int n = Script.Actions.Count;
        done = new bool[n];
        turnLeft = new float[n];
        targets = new Transform?[n];
    }

    protected override void Update()
    {
        if (GameTimer.Instance is not { isGameStarted.Value: true, GameOver.Value: false }) return;
        if (NetworkManager.Singleton?.LocalClient?.PlayerObject is not { } me) return;
        if (openedAt < 0) openedAt = Time.GameTime;
        float t = Time.GameTime - openedAt;
        var actions = Script.Actions;
        holdFire = FacesNobody(t);
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            if (done[i] || t < a.At) continue;
            if (a.Verb != ScriptVerb.Press && t >= a.Until)
            {
                done[i] = true;
                continue;
            }
            Apply(i, a, me);
        }
    }

    private void Apply(int i, ScriptAction a, NetworkObject me)
    {
        var input = World.Input;
        switch (a.Verb)
        {
            case ScriptVerb.Press:
                input.SetButtonBinding(a.Binding!, true);
                done[i] = true;
                break;
            case ScriptVerb.Move:
                input.SetBinding(ControlNames.Movement, a.Value);
                break;
            case ScriptVerb.Fire:
                if (!holdFire) input.SetBinding(ControlNames.AimFire, Vector2.UnitY);
                break;
            case ScriptVerb.AimedFire:
                if (!holdFire) input.SetBinding(ControlNames.ShootFire, Vector2.UnitY);
                break;
            case ScriptVerb.Turn:
                if (turnLeft[i] == 0 && a.Value.X != 0) turnLeft[i] = a.Value.X;
                turnLeft[i] -= TurnBy(me, turnLeft[i]);
                if (MathF.Abs(turnLeft[i]) < 0.5f) done[i] = true;
                break;
            case ScriptVerb.Face:
                if (Target(i, a) is { } faced && !Unseen(faced)) TurnBy(me, ClockwiseTo(me, faced.Position));
                break;
            case ScriptVerb.Approach:
                if (Target(i, a) is not { } goal) break;
                if (!Unseen(goal)) waypoint = -1;
                // A soldier this phone is not sent cannot be walked to: sweep the map until he comes into sight.
                if (Unseen(goal)) Search(me);
                else if (Vector2.Distance(me.Transform.Position, goal.Position) <= a.Within) done[i] = true;
                else WalkToward(me, goal.Position);
                break;
        }
    }

    /// <summary>
    /// Whether the soldier is told to face someone he cannot see now: then he holds his fire, as a player
    /// saves his rounds while he searches.
    /// </summary>
    private bool FacesNobody(float t)
    {
        var actions = Script.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            if (a.Verb != ScriptVerb.Face || done[i] || t < a.At || t >= a.Until) continue;
            if (Target(i, a) is not { } faced || Unseen(faced)) return true;
        }
        return false;
    }

    /// <summary>Asks the aim area for a clockwise turn, as a swipe would; returns the degrees asked for this frame.</summary>
    private float TurnBy(NetworkObject me, float clockwise)
    {
        var movement = me.GetComponent<PlayerMovement>();
        float smoothDt = Time.SmoothDeltaTime;
        if (movement is null || smoothDt <= 0 || clockwise == 0) return 0;
        float step = Math.Clamp(clockwise, -MaxTurnRate * Time.DeltaTime, MaxTurnRate * Time.DeltaTime);
        World.Input.SetBinding(ControlNames.Turn, new Vector2(step / (movement.SpeedRota * smoothDt), 0));
        return step;
    }

    /// <summary>Degrees clockwise from where the weapon points to <paramref name="point"/>.</summary>
    private static float ClockwiseTo(NetworkObject me, Vector2 point)
    {
        var muzzle = me.GetComponent<PlayerShoot>()?.firePoint ?? me.Transform;
        var aim = muzzle.Right;
        var want = point - muzzle.Position;
        if (want.LengthSquared() < 1e-6f) return 0;
        float ccw = MathF.Atan2(aim.X * want.Y - aim.Y * want.X, Vector2.Dot(aim, want)) * 180f / MathF.PI;
        return -ccw;
    }

    private void WalkToward(NetworkObject me, Vector2 goal, float deflection = WalkDeflection)
    {
        var from = me.Transform.Position;
        if (Time.GameTime >= nextPath || path.Count == 0)
        {
            nextPath = Time.GameTime + RepathSeconds;
            if (PathService.Find(World) is { } paths) paths.FindPath(from, goal, path);
            else path.Clear();
        }
        var next = goal;
        for (int p = 0; p < path.Count; p++)
        {
            if (Vector2.Distance(path[p], from) < 0.2f) continue;
            next = path[p];
            break;
        }
        var direction = next - from;
        if (direction.LengthSquared() < 1e-6f) return;
        float camera = me.GetComponent<PlayerMovement>()?.followCamera?.Transform.Rotation ?? 0;
        var stick = Rotate(Vector2.Normalize(direction), -camera) * deflection;
        World.Input.SetBinding(ControlNames.Movement, stick);
    }

    /// <summary>
    /// Walks the sweep over the map's open ground point by point, on from the point nearest to where the
    /// soldier stands; a point he cannot get to in a while is passed over.
    /// </summary>
    private void Search(NetworkObject me)
    {
        var grid = PathService.Find(World)?.Grid;
        if (grid is null) return;
        var spawn = me.GetComponent<PlayerMovement>();
        var spawnHalfSize = spawn is null ? grid.Max - grid.Origin : new Vector2(spawn.positionRangex, spawn.positionRangey);
        if (sweep is null || routeGrid != grid)
        {
            sweep = SearchRoute.Over(grid, spawnHalfSize);
            routeGrid = grid;
            waypoint = -1;
        }
        if (sweep.Count == 0) return;
        var at = me.Transform.Position;
        if (waypoint < 0)
        {
            route = SearchRoute.From(sweep, at, spawnHalfSize);
            waypoint = 0;
            waypointSince = Time.GameTime;
            path.Clear();
        }
        else if (Vector2.Distance(at, route[waypoint]) < WaypointReached || Time.GameTime - waypointSince > WaypointSeconds)
        {
            waypoint = (waypoint + 1) % route.Count;
            waypointSince = Time.GameTime;
            path.Clear();
        }
        // Searching, a player runs; stamina decides for how long.
        WalkToward(me, route[waypoint], SearchDeflection);
    }

    private static bool Unseen(Transform target) => target.GameObject.GetComponent<Netcode.Components.NetworkTransform>() is { IsHidden: true };

    private Transform? Target(int i, ScriptAction a)
    {
        if (targets[i] is { } known && !known.GameObject.Destroyed) return known;
        targets[i] = null;
        if (NetworkManager.Singleton is not { } net) return null;
        var name = new FixedString32(a.Target);
        var spawned = net.SpawnedObjectsList;
        for (int k = 0; k < spawned.Count; k++)
        {
            var obj = spawned[k];
            if (obj.GetComponent<PlayerSetting>() is not { } setting) continue;
            if (obj.OwnerClientId == net.LocalClientId) continue;
            if (setting.PlayerName.Value != name) continue;
            return targets[i] = obj.Transform;
        }
        return null;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
