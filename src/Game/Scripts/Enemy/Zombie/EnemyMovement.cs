/*
 * Steers an enemy in the fixed step: first a target direction is chosen, then the transform turns
 * towards it at a limited rate, and the body is driven along the transform's up axis. The
 * direction wanders at random until the awareness component reports the player, whose direction
 * then replaces it.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Game.Enemy.Zombie;

/// <summary>Wanders, turning its heading by up to 90° every 1 to 5 s, and heads for the player while he is near.</summary>
public sealed class EnemyMovement : Component
{
    public float _speed = 2f;
    public float _rotationSpeed = 360f;
    public Rigidbody2D? rb;
    public PlayerAwarenessController? awareness;

    private Vector2 targetDirection = Vector2.UnitY;
    private float changeDirectionCooldown;

    protected override void Awake()
    {
        rb ??= GetComponent<Rigidbody2D>();
        awareness ??= GetComponent<PlayerAwarenessController>();
    }

    protected override void FixedUpdate()
    {
        UpdateTargetDirection();
        RotateTowardsTarget();
        if (rb is not null) rb.Velocity = Transform.Up * _speed;
    }

    private void UpdateTargetDirection()
    {
        changeDirectionCooldown -= Time.DeltaTime;
        if (changeDirectionCooldown <= 0)
        {
            float turn = (float)(World.Random.NextDouble() * 180 - 90) * (MathF.PI / 180);
            targetDirection = Vector2.Transform(targetDirection, Matrix3x2.CreateRotation(turn));
            changeDirectionCooldown = 1 + (float)World.Random.NextDouble() * 4;
        }
        if (awareness is { AwareOfPlayer: true }) targetDirection = awareness.DirectionToPlayer;
    }

    private void RotateTowardsTarget()
    {
        // Standing exactly on the player yields a zero direction, which has no angle, so the
        // present heading stays.
        if (targetDirection == Vector2.Zero) return;
        float wanted = Fov.FacingDegrees(targetDirection);
        // Wraps the difference into -180 to below 180 so the turn takes the short way: wanted 170
        // from -170 gives 340, then 160, then -20.
        float delta = ((wanted - Transform.Rotation) % 360 + 540) % 360 - 180;
        float step = _rotationSpeed * Time.DeltaTime;
        Transform.Rotation += Math.Clamp(delta, -step, step);
    }
}
