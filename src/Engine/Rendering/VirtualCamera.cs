using System.Numerics;

namespace Dunmarrow.Engine.Rendering;

/// <summary>
/// A camera shot: where to look and how much to see. It follows its target after each frame's updates;
/// the active one of highest priority drives the <see cref="Camera"/>.
/// </summary>
public sealed class VirtualCamera : Component
{
    private Vector2 velocity;
    private bool placed;

    public Transform? Follow
    {
        get;
        set
        {
            if (field != value) placed = false;
            field = value;
        }
    }

    /// <summary>From the target to the point looked at, in world units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 7f;

    public int Priority { get; set; } = 10;

    /// <summary>Time in seconds the view takes to catch up with its target; 0 sticks to it.</summary>
    public float Damping { get; set; }

    public CameraNoise Noise { get; } = new();

    /// <summary>Where the camera looks, shake included.</summary>
    public Vector2 ViewPosition => Transform.Position + Transform.TransformDirection(Noise.PositionOffset);

    /// <summary>The camera's turn in degrees (counter-clockwise), shake included.</summary>
    public float ViewRotation => Transform.Rotation + Noise.RollOffset;

    /// <summary>Jumps to the target at once (after a respawn), instead of gliding there.</summary>
    public void SnapToTarget()
    {
        if (Follow is null) return;
        Transform.Position = Follow.Position + Offset;
        velocity = Vector2.Zero;
        placed = true;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        Noise.Advance(dt);
        if (Follow is null || Follow.GameObject.Destroyed) return;
        var goal = Follow.Position + Offset;
        if (!placed || Damping <= 0) { SnapToTarget(); return; }
        Transform.Position = SmoothDamp(Transform.Position, goal, ref velocity, Damping, dt);
    }

    /// <summary>Critically damped approach to <paramref name="goal"/> with time constant <paramref name="smoothTime"/>.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 goal, ref Vector2 velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - goal;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = goal + (change + temp) * exp;
        // Never overshoot the goal.
        if (Vector2.Dot(goal - current, result - goal) > 0)
        {
            result = goal;
            velocity = Vector2.Zero;
        }
        return result;
    }
}
