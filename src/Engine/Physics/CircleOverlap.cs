/*
 * Query stores the circle and limits in fields, then has the library call Report for each fixture
 * near it; Report filters, tests exactly and collects into a buffer that Query copies out. Because
 * the state is shared, one instance can run just one query at a time.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Dunmarrow.Engine.Physics;

/// <summary>
/// Colliders overlapping a circle, tested exactly against each shape (the library's tree only narrows
/// the search by padded boxes). Allocation-free: the probe, callback and state live in fields.
/// </summary>
internal sealed class CircleOverlap
{
    private readonly PhysicsWorld physics;
    private readonly AetherWorld aether;
    private readonly QueryReportFixtureDelegate callback;
    private AVec centre;
    private float radius;
    private Collider2D[] found = new Collider2D[8];
    private int count;
    private int capacity;
    private int mask;

    public CircleOverlap(PhysicsWorld physics, AetherWorld aether)
    {
        this.physics = physics;
        this.aether = aether;
        callback = Report;
    }

    public int Query(Vector2 centre, float radius, int layerMask, Span<Collider2D> results)
    {
        // The negated comparison also refuses a NaN radius, while a radius of zero passes.
        if (results.Length == 0 || !(radius >= 0) || !float.IsFinite(radius) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y))
            return 0;
        capacity = results.Length;
        // The buffer grows to the largest request and is kept, so later queries of that size
        // allocate nothing.
        if (found.Length < capacity) found = new Collider2D[capacity];
        count = 0;
        mask = layerMask;
        var c = this.centre = centre.ToAether();
        this.radius = radius;
        var box = new AABB(new AVec(c.X - radius, c.Y - radius), new AVec(c.X + radius, c.Y + radius));
        aether.QueryAABB(callback, ref box);
        int n = count;
        found.AsSpan(0, n).CopyTo(results);
        // Drops the references so that the kept buffer does not hold colliders in memory.
        Array.Clear(found, 0, n);
        count = 0;
        return n;
    }

    private bool Report(Fixture fixture)
    {
        if (!physics.Accepts(fixture, mask, out var collider)) return true;
        // A collider may own several fixtures but takes one place in the results.
        for (int i = 0; i < count; i++)
            if (found[i] == collider) return true;
        fixture.Body.GetTransform(out var bodyTransform);
        var shape = fixture.Shape;
        for (int child = 0; child < shape.ChildCount; child++)
        {
            if (!ShapeOverlap.Circle(shape, child, ref bodyTransform, centre, radius)) continue;
            found[count++] = collider;
            // Returning false stops the search once the results are full, so with more overlaps
            // than room, the library's visiting order decides which are returned.
            return count < capacity;
        }
        return true;
    }
}
