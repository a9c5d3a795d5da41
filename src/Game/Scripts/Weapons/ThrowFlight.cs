using System.Numerics;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Game.Weapons;

/// <summary>
/// How thrown items fly: every physics step the strength drops by <see cref="Slowdown"/> and pushes the
/// item along its facing with what is left; the first contact mirrors the last velocity off the surface.
/// </summary>
public static class ThrowFlight
{
    public const float Slowdown = 0.17f;
    public const float MaxBounceSpeed = 1.2f;
    public const int BounceLimit = 2;

    /// <summary>
    /// One physics step of flight. True in the step the strength has run out, once: the fuse (or the stop)
    /// starts then. The last push may already be against the facing; it is applied all the same.
    /// </summary>
    public static bool Step(ref float speed, ref bool finished, Rigidbody2D? body, Vector2 up, ref Vector2 lastVelocity)
    {
        if (speed > 0)
        {
            speed -= Slowdown;
            if (body is { BodyType: RigidbodyType2D.Dynamic })
            {
                body.AddImpulse(up * speed);
                lastVelocity = body.Velocity;
            }
            return false;
        }
        // An item thrown with no strength at all is spent at once instead of waiting forever.
        if (finished) return false;
        speed = 0;
        finished = true;
        return true;
    }

    /// <summary>A contact: while bounces are left, the item leaves along its last velocity mirrored on the surface.</summary>
    public static void Bounce(ref int bounceLimit, Vector2 lastVelocity, Vector2 normal, Rigidbody2D? body)
    {
        bounceLimit--;
        if (bounceLimit <= 0 || body is not { BodyType: RigidbodyType2D.Dynamic }) return;
        body.Velocity = Mirror(lastVelocity, normal);
    }

    /// <summary>At the match's end a thrown item's timers stop, once: nothing flies or bursts any more.</summary>
    public static void StopOnce(Engine.Component item, ref bool stopped)
    {
        if (stopped) return;
        stopped = true;
        item.StopAllCoroutines();
    }

    /// <summary>The direction of <paramref name="velocity"/> mirrored on <paramref name="normal"/>, at its speed up to <see cref="MaxBounceSpeed"/>.</summary>
    public static Vector2 Mirror(Vector2 velocity, Vector2 normal)
    {
        float speed = velocity.Length();
        if (speed < 1e-6f || normal.LengthSquared() < 1e-12f) return Vector2.Zero;
        var d = velocity / speed;
        var n = Vector2.Normalize(normal);
        return (d - 2 * Vector2.Dot(d, n) * n) * Math.Min(speed, MaxBounceSpeed);
    }
}
