/*
 * Follows a moving target with physics forces. Start schedules UpdatePath, which requests a path;
 * OnPathComplete stores the answer and FixedUpdate pushes the body along its waypoints. OnDestroy
 * cancels what was requested for this component.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Game.Enemy.Zombie;

/// <summary>A plain path follower: a new path to its target every 0.5 s, pushed along by force toward each waypoint.</summary>
public sealed class EnemyAI : Component
{
    public Transform? target;
    public float speed = 200f;
    public float nextWaypointDistance = 3f;
    public Rigidbody2D? rb;

    private readonly NavPath path = new();
    private readonly Action<NavPath> onPath;
    private int currentWaypoint;
    private bool reachedEndOfPath;

    public EnemyAI() => onPath = OnPathComplete;

    public bool ReachedEndOfPath => reachedEndOfPath;

    protected override void Start()
    {
        rb ??= GetComponent<Rigidbody2D>();
        InvokeRepeating(nameof(UpdatePath), 0f, 0.5f);
    }

    private void UpdatePath()
    {
        if (target is null || rb is null) return;
        PathService.Of(World).RequestPath(rb.Position, target.Position, onPath, this);
    }

    private void OnPathComplete(NavPath found)
    {
        // A failed search keeps the previous path and progress.
        if (!found.Found) return;
        path.CopyFrom(found);
        // The index belongs to the old path and could lie past the end of a shorter new one.
        currentWaypoint = 0;
    }

    protected override void FixedUpdate()
    {
        if (rb is null || path.Count == 0) return;
        if (currentWaypoint >= path.Count)
        {
            reachedEndOfPath = true;
            return;
        }
        reachedEndOfPath = false;
        var toWaypoint = path[currentWaypoint] - rb.Position;
        // Normalising a zero vector would give NaN and spoil the force.
        var direction = toWaypoint == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(toWaypoint);
        rb.AddForce(direction * speed * Time.DeltaTime);
        // At most one waypoint is passed per physics step, so close ones take several steps.
        if (Vector2.Distance(rb.Position, path[currentWaypoint]) < nextWaypointDistance) currentWaypoint++;
    }

    protected override void OnDestroy() => PathService.Find(World)?.Cancel(this);
}
