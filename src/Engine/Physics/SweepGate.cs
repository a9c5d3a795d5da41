using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Dunmarrow.Engine.Physics;

/// <summary>
/// Tells whether a fast body could touch anything in the coming step, before the library is asked to test
/// it continuously: the library's time-of-impact test makes two lists on the heap for every contact it
/// tests, in every step the body is fast, while a thrown item meets a wall in a handful of them. A body
/// whose circles, swept along the distance its velocity covers in the step, stay clear of every static
/// shape and come near no moving one ends the step where the library's test would have left it, so it is
/// left to the ordinary step. Anything else (other shapes, a force this step, a turn that moves an
/// off-centre circle) keeps the continuous test.
/// </summary>
internal sealed class SweepGate
{
    /// <summary>
    /// Metres the swept circles are widened by: well past the library's touching distance (its contact
    /// skin and slop are under a centimetre), so a graze it would stop at is never let through.
    /// </summary>
    public const float Skin = 0.02f;

    /// <summary>Most a body's turn may move an off-centre circle in a step before the gate stays out of it.</summary>
    private const float TurnAllowance = 0.002f;

    /// <summary>Circles tested along a sweep at most; a longer one keeps the continuous test.</summary>
    private const int MaxProbes = 64;

    private readonly AetherWorld aether;
    private readonly QueryReportFixtureDelegate report;
    private Body body = null!;
    private Fixture own = null!;
    private AVec from, step;
    private float probeRadius, spacing;
    private int probes;
    private bool touches;

    public SweepGate(AetherWorld aether)
    {
        this.aether = aether;
        report = Report;
    }

    /// <summary>Whether the body's shapes could come within touching distance of another shape during a step of <paramref name="dt"/>.</summary>
    public bool MayTouch(Rigidbody2D rb, float dt)
    {
        body = rb.Body!;
        if (rb.Forced) return true;
        var velocity = body.LinearVelocity;
        float turn = MathF.Abs(body.AngularVelocity) * dt;
        body.GetTransform(out var xf);
        foreach (var c in rb.Attached)
        {
            foreach (var f in c.Fixtures)
            {
                if (f.IsSensor) continue;
                if (f.Shape is not CircleShape circle) return true;
                if (turn * circle.Position.Length() > TurnAllowance) return true;
                if (Sweeps(f, circle, ref xf, velocity * dt)) return true;
            }
        }
        return false;
    }

    private bool Sweeps(Fixture fixture, CircleShape circle, ref nkast.Aether.Physics2D.Common.Transform xf, AVec travel)
    {
        own = fixture;
        from = nkast.Aether.Physics2D.Common.Transform.Multiply(circle.Position, ref xf);
        step = travel;
        float length = travel.Length();
        // Circles of radius r + skin + s/2 every s along the path cover every place the circle takes, widened by the skin.
        spacing = MathF.Max(circle.Radius, 0.01f);
        probes = (int)MathF.Ceiling(length / spacing) + 1;
        if (probes > MaxProbes) return true;
        probeRadius = circle.Radius + Skin + spacing * 0.5f;
        var end = from + travel;
        var box = new AABB(
            new AVec(MathF.Min(from.X, end.X) - probeRadius, MathF.Min(from.Y, end.Y) - probeRadius),
            new AVec(MathF.Max(from.X, end.X) + probeRadius, MathF.Max(from.Y, end.Y) + probeRadius));
        touches = false;
        aether.QueryAABB(report, ref box);
        return touches;
    }

    private bool Report(Fixture other)
    {
        if (other.Body == body || other.IsSensor || !WouldCollide(own, other)) return true;
        // A moving shape may come to meet the sweep: the continuous test stays.
        if (other.Body.BodyType != BodyType.Static) { touches = true; return false; }
        other.Body.GetTransform(out var xf);
        var shape = other.Shape;
        for (int i = 0; i < probes; i++)
        {
            float t = probes == 1 ? 0 : (float)i / (probes - 1);
            var centre = from + step * t;
            for (int child = 0; child < shape.ChildCount; child++)
            {
                if (!ShapeOverlap.Circle(shape, child, ref xf, centre, probeRadius)) continue;
                touches = true;
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the library would let the two fixtures make a contact at all, by their categories and group.</summary>
    private static bool WouldCollide(Fixture a, Fixture b)
    {
        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup) return a.CollisionGroup > 0;
        return (a.CollidesWith & b.CollisionCategories) != 0 && (a.CollisionCategories & b.CollidesWith) != 0;
    }
}
