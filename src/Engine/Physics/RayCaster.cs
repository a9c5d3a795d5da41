using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Dunmarrow.Engine.Physics;

/// <summary>
/// Ray casts over the physics library with the filtering it lacks (layers, triggers, disabled
/// colliders), hits sorted by distance, and the collider a ray starts inside. Holds its callbacks and
/// state in fields so a cast allocates nothing.
/// </summary>
internal sealed class RayCaster
{
    /// <summary>Length used for a ray cast without a limit.</summary>
    public const float UnlimitedLength = 10_000f;

    private const float InsideProbe = 1e-4f;

    private readonly PhysicsWorld physics;
    private readonly AetherWorld aether;
    private readonly RayCastReportFixtureDelegate nearestCallback;
    private readonly RayCastReportFixtureDelegate collectCallback;
    private readonly QueryReportFixtureDelegate insideCallback;

    // The fixtures holding the last origin looked up. Fans cast many rays from one eye, and what holds
    // a point only changes when the world's shapes do; the query's own filters are applied afresh.
    private readonly List<Fixture> inside = [];
    private AVec insideOrigin;
    private int insideVersion = -1;

    private int mask;
    private AVec origin;
    private Vector2 direction;
    private float length;

    private Collider2D? nearest;
    private AVec nearestPoint;
    private AVec nearestNormal;
    private float nearestFraction;

    private RaycastHit2D[] hits = new RaycastHit2D[8];
    private int hitCount;
    private int capacity;

    public RayCaster(PhysicsWorld physics, AetherWorld aether)
    {
        this.physics = physics;
        this.aether = aether;
        nearestCallback = ReportNearest;
        collectCallback = ReportCollect;
        insideCallback = ReportInside;
    }

    private bool Begin(Vector2 from, Vector2 dir, float distance, int layerMask)
    {
        float dirLength = dir.Length();
        if (!(dirLength > 1e-6f) || float.IsNaN(distance) || !float.IsFinite(from.X) || !float.IsFinite(from.Y)) return false;
        origin = from.ToAether();
        direction = dir / dirLength;
        length = float.IsPositiveInfinity(distance) ? UnlimitedLength : Math.Max(0, distance);
        mask = layerMask;
        return true;
    }

    private AVec End => (new Vector2(origin.X, origin.Y) + direction * length).ToAether();

    public bool Nearest(Vector2 from, Vector2 dir, float distance, int layerMask, out RaycastHit2D hit)
    {
        hit = default;
        if (!Begin(from, dir, distance, layerMask)) return false;
        nearest = null;
        if (physics.QueriesStartInColliders)
        {
            FindInside();
            foreach (var f in inside)
            {
                if (!physics.Accepts(f, mask, out var holder)) continue;
                hit = new RaycastHit2D(holder, from, -direction, 0, 0);
                return true;
            }
        }
        if (length <= 0) return false;
        nearestFraction = float.MaxValue;
        aether.RayCast(nearestCallback, origin, End);
        if (nearest is null) return false;
        hit = new RaycastHit2D(nearest, nearestPoint.ToNumerics(), nearestNormal.ToNumerics(),
            nearestFraction * length, nearestFraction);
        nearest = null;
        return true;
    }

    public int All(Vector2 from, Vector2 dir, float distance, int layerMask, Span<RaycastHit2D> results)
    {
        if (results.Length == 0 || !Begin(from, dir, distance, layerMask)) return 0;
        capacity = results.Length;
        if (hits.Length < capacity) hits = new RaycastHit2D[capacity];
        hitCount = 0;
        if (physics.QueriesStartInColliders)
        {
            FindInside();
            var back = (-direction).ToAether();
            foreach (var f in inside)
                if (physics.Accepts(f, mask, out var holder)) Collect(holder, origin, back, 0);
        }
        if (length > 0) aether.RayCast(collectCallback, origin, End);
        int count = hitCount;
        hits.AsSpan(0, count).CopyTo(results);
        // Drop the references so the buffer keeps no destroyed object alive.
        Array.Clear(hits, 0, count);
        hitCount = 0;
        return count;
    }

    private void FindInside()
    {
        if (insideVersion == physics.ShapesVersion && insideOrigin == origin) return;
        insideVersion = physics.ShapesVersion;
        insideOrigin = origin;
        inside.Clear();
        var box = new AABB(new AVec(origin.X - InsideProbe, origin.Y - InsideProbe), new AVec(origin.X + InsideProbe, origin.Y + InsideProbe));
        aether.QueryAABB(insideCallback, ref box);
    }

    private bool ReportInside(Fixture fixture)
    {
        if (fixture.Tag is Collider2D && fixture.TestPoint(ref origin)) inside.Add(fixture);
        return true;
    }

    private float ReportNearest(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        if (!physics.Accepts(fixture, mask, out var collider)) return -1;
        if (fraction < nearestFraction)
        {
            nearest = collider;
            nearestPoint = point;
            nearestNormal = normal;
            nearestFraction = fraction;
        }
        return fraction;
    }

    private float ReportCollect(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        if (!physics.Accepts(fixture, mask, out var collider)) return -1;
        Collect(collider, point, normal, fraction);
        // Once the buffer is full, nothing beyond its farthest hit can get in: clip the ray there.
        return hitCount == capacity ? hits[capacity - 1].Fraction : 1;
    }

    /// <summary>Keeps the nearest hits in order, one per collider (a split polygon reports each piece).</summary>
    private void Collect(Collider2D collider, AVec point, AVec normal, float fraction)
    {
        for (int i = 0; i < hitCount; i++)
        {
            if (hits[i].Collider != collider) continue;
            if (fraction >= hits[i].Fraction) return;
            Array.Copy(hits, i + 1, hits, i, hitCount - i - 1);
            hitCount--;
            break;
        }
        if (hitCount == capacity)
        {
            if (fraction >= hits[capacity - 1].Fraction) return;
            hitCount--;
        }
        int j = hitCount;
        while (j > 0 && hits[j - 1].Fraction > fraction)
        {
            hits[j] = hits[j - 1];
            j--;
        }
        hits[j] = new RaycastHit2D(collider, point.ToNumerics(), normal.ToNumerics(), fraction * length, fraction);
        hitCount++;
    }
}
