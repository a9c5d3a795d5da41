using System.Numerics;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Navigation;

public sealed partial class NavAgent
{
    private Rigidbody2D? body;

    /// <summary>A moving body of the object carries the agent: its velocity is set every physics step.</summary>
    private bool HasBody =>
        body is { Destroyed: false, IsActiveAndEnabled: true, Simulated: true } && body.BodyType != RigidbodyType2D.Static;

    protected override void Start() => body ??= GetComponent<Rigidbody2D>();

    protected override void FixedUpdate()
    {
        if (!HasBody) return;
        var rb = body!;
        // An agent never given a destination leaves the body to whoever moves it (a synchroniser, say).
        if (!hasGoal && canMove) return;
        if (!canMove)
        {
            desiredVelocity = Vector2.Zero;
            rb.Velocity = Vector2.Zero;
            return;
        }
        rb.Velocity = Steer(rb.Position, GameClock.FixedStep);
        if (enableRotation && TurnedRotation(rb.Rotation, GameClock.FixedStep) is { } degrees) rb.MoveRotation(degrees);
    }

    /// <summary>
    /// The velocity for the next <paramref name="dt"/> seconds from <paramref name="position"/>: toward the
    /// next corner, slowing near the end, and never past a corner within one step, so the agent turns on
    /// the corner itself rather than cutting it.
    /// </summary>
    private Vector2 Steer(Vector2 position, float dt)
    {
        desiredVelocity = Vector2.Zero;
        if (!hasPath)
        {
            atEndOfPath = false;
            return Vector2.Zero;
        }
        int last = followed.Count - 1;
        while (waypoint < last && Vector2.Distance(position, followed[waypoint]) <= WaypointTolerance) waypoint++;

        var toCorner = followed[waypoint] - position;
        float distance = toCorner.Length();
        atEndOfPath = waypoint == last && distance <= endReachedDistance;
        if (!canMove || atEndOfPath || distance <= 1e-6f || dt <= 0) return Vector2.Zero;

        float speed = maxSpeed;
        float toEnd = distance + remainingAfter[waypoint];
        if (slowdownDistance > 0 && toEnd < slowdownDistance) speed *= toEnd / slowdownDistance;
        if (speed * dt > distance) speed = distance / dt;
        desiredVelocity = toCorner / distance * speed;
        return desiredVelocity;
    }

    /// <summary>
    /// The rotation that turns the facing (the up direction) from <paramref name="current"/> toward the
    /// direction of travel by at most a step of <see cref="rotationSpeed"/>; null when no turn is due.
    /// </summary>
    private float? TurnedRotation(float current, float dt)
    {
        var v = desiredVelocity;
        if (v.LengthSquared() < MovingSpeed * MovingSpeed || rotationSpeed <= 0) return null;
        float target = MathF.Atan2(-v.X, v.Y) * (180f / MathF.PI);
        float delta = DeltaAngle(current, target);
        if (MathF.Abs(delta) < 1e-3f) return null;
        float step = rotationSpeed * dt;
        return Wrap(current + Math.Clamp(delta, -step, step));
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        return d >= 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    /// <summary>Shortest signed turn from <paramref name="from"/> to <paramref name="to"/>, in degrees.</summary>
    internal static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
