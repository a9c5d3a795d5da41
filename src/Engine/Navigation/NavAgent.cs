using System.Numerics;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Navigation;

/// <summary>
/// Walks its object along grid paths to <see cref="destination"/>. It asks the world's
/// <see cref="PathService"/> for a path every <see cref="repathRate"/> seconds and whenever the destination
/// moves by more than a cell, follows the corner points at <see cref="maxSpeed"/>, slowing down over the
/// last <see cref="slowdownDistance"/>, and stops within <see cref="endReachedDistance"/> of the end. With
/// <see cref="canMove"/> off it holds still and asks for nothing. The object turns toward where it goes
/// (its facing is its up direction) when <see cref="enableRotation"/> is on. With a moving
/// <see cref="Rigidbody2D"/> on the object the agent sets the body's velocity each physics step, so walls
/// and other bodies push back; without one it moves the transform each frame.
/// </summary>
public sealed partial class NavAgent : Component
{
    private const float DefaultCellSize = 0.25f;
    private const float WaypointTolerance = 0.05f;
    private const float MovingSpeed = 1e-3f;

    /// <summary>Off: the agent stands still, its desired velocity is zero, and it asks for no paths.</summary>
    public bool canMove = true;

    /// <summary>Walking speed in units per second.</summary>
    public float maxSpeed = 3.5f;

    /// <summary>Seconds between path requests while the agent may move.</summary>
    public float repathRate = 0.5f;

    public float endReachedDistance = 0.2f;
    public float slowdownDistance = 0.6f;

    /// <summary>Degrees per second the body turns toward its direction of travel.</summary>
    public float rotationSpeed = 360f;
    public bool enableRotation = true;

    private readonly NavPath followed = new();
    private readonly Action<NavPath> onPathFound;
    private float[] remainingAfter = new float[32];
    private int waypoint;
    private Vector2 goal;
    private bool hasGoal;
    private Vector2 requestedGoal;
    private float lastRequestTime = float.NegativeInfinity;
    private bool searchWanted;
    private Vector2 lastPosition;
    private PathService? service;
    private bool atEndOfPath;

    public NavAgent() => onPathFound = OnPathFound;

    /// <summary>Where the agent is going. Until one is set the agent stays where it is.</summary>
    public Vector2 destination
    {
        get => goal;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            goal = value;
            // A new goal (not the same one nudged within a cell) needs a new path before "reached" means it.
            if (!hasGoal || Vector2.Distance(value, requestedGoal) > CellSize) searchWanted = true;
            hasGoal = true;
        }
    }

    public bool hasDestination => hasGoal;

    /// <summary>The velocity the agent is walking with: zero when it may not move, has no path or is at its end.</summary>
    public Vector2 desiredVelocity { get; private set; }

    /// <summary>At the end of a path searched for the current destination (a partial path's end counts).</summary>
    public bool reachedEndOfPath => atEndOfPath && PathMatchesDestination;

    public bool hasPath => path.Found;
    public bool pathPending { get; private set; }

    /// <summary>The path being followed; read it, do not keep it.</summary>
    public NavPath path => followed;

    /// <summary>Distance left along the path from the agent's position.</summary>
    public float remainingDistance =>
        hasPath ? Vector2.Distance(Transform.Position, path[waypoint]) + remainingAfter[waypoint] : 0;

    private float CellSize => service?.Grid?.CellSize ?? DefaultCellSize;

    /// <summary>The path answers the latest request, and that was for the destination as it stands now.</summary>
    private bool PathMatchesDestination =>
        hasPath && !searchWanted && Same(followed.RequestedEnd, requestedGoal) && Same(requestedGoal, goal);

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) <= 1e-6f;

    /// <summary>Asks for a path to the destination now (the next frame when the service is not yet up).</summary>
    public void SearchPath()
    {
        if (!hasGoal) return;
        searchWanted = true;
        if (service is not null && IsActiveAndEnabled) Request();
    }

    /// <summary>Moves the object straight to <paramref name="position"/> and forgets the path it was on.</summary>
    public void Teleport(Vector2 position)
    {
        Transform.Position = position;
        lastPosition = position;
        ClearPath();
        if (hasGoal) SearchPath();
    }

    /// <summary>Forgets the destination; the agent stops where it is.</summary>
    public void ClearDestination()
    {
        hasGoal = false;
        searchWanted = false;
        ClearPath();
    }

    protected override void Awake()
    {
        lastPosition = Transform.Position;
        body = GetComponent<Rigidbody2D>();
    }

    protected override void OnDisable()
    {
        // Whatever was pending is asked again once the agent is back on.
        if (service?.Cancel(this) == true) searchWanted = hasGoal;
        pathPending = false;
        desiredVelocity = Vector2.Zero;
    }

    protected override void OnDestroy() => service?.Cancel(this);

    protected override void Update()
    {
        service ??= PathService.Of(World);
        float dt = World.Time.DeltaTime;
        var position = Transform.Position;
        if (Jumped(position, dt))
        {
            ClearPath();
            searchWanted = hasGoal;
        }
        if (!HasBody)
        {
            var v = Steer(position, dt);
            if (v != Vector2.Zero) Transform.Position = position + v * dt;
        }
        else if (!canMove)
        {
            desiredVelocity = Vector2.Zero;
        }
        // A goal nudged by less than a cell waits for the next repath, unless the agent already stands at
        // the end of the path for the old one.
        if (atEndOfPath && !Same(requestedGoal, goal)) searchWanted = true;
        if (canMove && hasGoal && (searchWanted || World.Time.GameTime - lastRequestTime >= repathRate)) Request();
        if (enableRotation && !HasBody && TurnedRotation(Transform.Rotation, dt) is { } degrees) Transform.Rotation = degrees;
        lastPosition = Transform.Position;
    }

    private void Request()
    {
        searchWanted = false;
        requestedGoal = goal;
        // The first request sets this agent's place in the repath period, so agents that start together
        // do not all ask in the same frame every period after.
        bool first = float.IsNegativeInfinity(lastRequestTime);
        lastRequestTime = World.Time.GameTime - (first ? repathRate * service!.NextPhase() : 0);
        pathPending = true;
        service!.RequestPath(Transform.Position, goal, onPathFound, this);
    }

    private void OnPathFound(NavPath found)
    {
        pathPending = false;
        if (Destroyed) return;
        followed.CopyFrom(found);
        atEndOfPath = false;
        MeasureRemaining();
        waypoint = FirstWaypoint(Transform.Position);
    }

    private void ClearPath()
    {
        service?.Cancel(this);
        pathPending = false;
        followed.Clear();
        waypoint = 0;
        atEndOfPath = false;
        desiredVelocity = Vector2.Zero;
    }

    /// <summary>An outside move (a respawn, a push) far beyond what the agent walks in a frame.</summary>
    private bool Jumped(Vector2 position, float dt) =>
        Vector2.Distance(position, lastPosition) > maxSpeed * dt * 1.5f + 1f;

    /// <summary>
    /// The path starts where the agent stood when it asked, or on the walkable cell nearest to it. Skip
    /// that point when the agent is on it or can head straight for the next one.
    /// </summary>
    private int FirstWaypoint(Vector2 position)
    {
        if (path.Count < 2) return 0;
        if (Vector2.Distance(position, path[0]) <= CellSize * 0.5f) return 1;
        var grid = service?.Grid;
        return grid is null || grid.HasLineOfSight(position, path[1]) ? 1 : 0;
    }

    private void MeasureRemaining()
    {
        if (remainingAfter.Length < path.Count) remainingAfter = new float[Math.Max(path.Count, remainingAfter.Length * 2)];
        float sum = 0;
        for (int i = path.Count - 1; i >= 0; i--)
        {
            remainingAfter[i] = sum;
            if (i > 0) sum += Vector2.Distance(path[i - 1], path[i]);
        }
    }
}
