using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Game.Weapons;

/// <summary>
/// A glow stick from the thrower's own pool: it flies like a grenade, freezes where it lands, and lights
/// the ground around it for him alone (through the view-cone mesh on the stick) until the pool takes it back.
/// </summary>
public sealed class GlowStick : Component, ICollisionListener
{
    public const float FreezeDelay = 1.5f;
    public const float ReuseSpeed = 1.1f;

    public float speed = 6;
    public int bounceLimit = ThrowFlight.BounceLimit;
    public bool CallFinish;
    public System.Numerics.Vector2 lastVelocity;

    // Scene data
    public Collider2D? box;
    public Rigidbody2D? body;

    protected override void FixedUpdate()
    {
        if (ThrowFlight.Step(ref speed, ref CallFinish, body, Transform.Up, ref lastVelocity)) Invoke(nameof(Freeze), FreezeDelay);
    }

    public void OnCollisionEnter2D(Collision2D collision) => ThrowFlight.Bounce(ref bounceLimit, lastVelocity, collision.Normal, body);

    /// <summary>Where it lies it stays: no collider, no turning, no motion.</summary>
    public void Freeze()
    {
        if (box is not null) box.Enabled = false;
        if (body is null) return;
        body.FreezeRotation = true;
        body.Velocity = default;
        body.AngularVelocity = 0;
        body.BodyType = RigidbodyType2D.Static;
    }

    /// <summary>Ready for the next throw, which then starts with the weaker reuse strength.</summary>
    public void ResetVal()
    {
        CancelInvoke(nameof(Freeze));
        speed = ReuseSpeed;
        bounceLimit = ThrowFlight.BounceLimit;
        CallFinish = false;
        lastVelocity = default;
        if (box is not null) box.Enabled = true;
        if (body is null) return;
        body.FreezeRotation = false;
        body.BodyType = RigidbodyType2D.Dynamic;
        body.Velocity = default;
        body.AngularVelocity = 0;
    }

    protected override void OnDisable() => ResetVal();
}
