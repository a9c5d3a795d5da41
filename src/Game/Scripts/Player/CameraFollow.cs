/*
 * Runs in LateUpdate, easing the moved transform toward the target's position plus offset and
 * turning it toward the target's rotation. The smoothing speed carries over from frame to frame in
 * velocity.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Player;

/// <summary>Glides a transform after its target: critically damped position, interpolated turn.</summary>
public sealed class CameraFollow : Component
{
    public Transform? target;
    public Transform? myTransform;
    public Vector3 offset;
    public float smoothTime = 0.15f;
    public float smoothTimeRot = 5f;
    public Vector3 velocity;

    protected override void LateUpdate()
    {
        if (target is null) return;
        var moved = myTransform ?? Transform;
        var v = new Vector2(velocity.X, velocity.Y);
        var goal = target.Position + new Vector2(offset.X, offset.Y);
        moved.Position = SmoothDamp(moved.Position, goal, ref v, smoothTime, Time.DeltaTime);
        velocity = new Vector3(v, 0);
        // Wraps the turn into -180 up to 180 so it takes the short way round: from 10 to 350
        // degrees, 340 becomes 880, then 160, then -20.
        float delta = ((target.Rotation - moved.Rotation) % 360 + 540) % 360 - 180;
        moved.Rotation += delta * Math.Clamp(smoothTimeRot * Time.DeltaTime, 0, 1);
    }

    private static Vector2 SmoothDamp(Vector2 current, Vector2 goal, ref Vector2 v, float smooth, float dt) =>
        VirtualCamera.SmoothDamp(current, goal, ref v, smooth, dt);
}
