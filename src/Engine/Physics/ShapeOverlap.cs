using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Dunmarrow.Engine.Physics;

/// <summary>
/// Exact overlap tests of circles and convex polygons, all the game uses. The library's general test
/// builds distance proxies on the heap for every call; these need no such thing. The overlap query tests
/// polygons against their corners, without the library's thin contact skin; shape against shape keeps
/// the skin, as the library's own sensors do.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>The library keeps polygons to 8 corners; more goes to its general test.</summary>
    private const int MaxCorners = 16;

    private static readonly CircleShape FallbackProbe = new(1f, 0f);

    public static bool Circle(Shape shape, int child, ref AetherTransform xf, AVec centre, float radius)
    {
        switch (shape)
        {
            case CircleShape circle:
                var c = AetherTransform.Multiply(circle.Position, ref xf).ToNumerics();
                float reach = radius + circle.Radius;
                return Vector2.DistanceSquared(c, centre.ToNumerics()) <= reach * reach;
            case PolygonShape polygon:
                return Polygon(polygon, ref xf, centre, radius);
            default:
                lock (FallbackProbe)
                {
                    FallbackProbe.Radius = radius;
                    var probe = new AetherTransform(centre, 0f);
                    return Collision.TestOverlap(FallbackProbe, 0, shape, child, ref probe, ref xf);
                }
        }
    }

    /// <summary>Whether two placed shapes touch, counting each polygon's contact skin.</summary>
    public static bool Shapes(Shape a, int childA, ref AetherTransform xfA, Shape b, int childB, ref AetherTransform xfB)
    {
        switch (a, b)
        {
            case (CircleShape ca, CircleShape cb):
                var centreA = AetherTransform.Multiply(ca.Position, ref xfA).ToNumerics();
                var centreB = AetherTransform.Multiply(cb.Position, ref xfB).ToNumerics();
                float reach = ca.Radius + cb.Radius;
                return Vector2.DistanceSquared(centreA, centreB) <= reach * reach;
            case (CircleShape ca, PolygonShape pb):
                return Polygon(pb, ref xfB, AetherTransform.Multiply(ca.Position, ref xfA), ca.Radius + pb.Radius);
            case (PolygonShape pa, CircleShape cb):
                return Polygon(pa, ref xfA, AetherTransform.Multiply(cb.Position, ref xfB), cb.Radius + pa.Radius);
            case (PolygonShape pa, PolygonShape pb) when pa.Vertices.Count <= MaxCorners && pb.Vertices.Count <= MaxCorners:
                return Polygons(pa, ref xfA, pb, ref xfB);
            default:
                return Collision.TestOverlap(a, childA, b, childB, ref xfA, ref xfB);
        }
    }

    private static bool Polygons(PolygonShape a, ref AetherTransform xfA, PolygonShape b, ref AetherTransform xfB)
    {
        Span<Vector2> cornersA = stackalloc Vector2[a.Vertices.Count];
        Span<Vector2> normalsA = stackalloc Vector2[a.Vertices.Count];
        Span<Vector2> cornersB = stackalloc Vector2[b.Vertices.Count];
        Span<Vector2> normalsB = stackalloc Vector2[b.Vertices.Count];
        Place(a, ref xfA, cornersA, normalsA);
        Place(b, ref xfB, cornersB, normalsB);
        float reach = a.Radius + b.Radius;
        float separation = MathF.Max(Separation(cornersA, normalsA, cornersB), Separation(cornersB, normalsB, cornersA));
        if (separation > reach) return false;
        if (separation <= 0) return true;
        // Apart, but perhaps within the skins: the nearest points are a corner of one and a side of the other.
        float nearest = MathF.Min(NearestCornerToSide(cornersA, cornersB), NearestCornerToSide(cornersB, cornersA));
        return nearest <= reach * reach;
    }

    private static void Place(PolygonShape polygon, ref AetherTransform xf, Span<Vector2> corners, Span<Vector2> normals)
    {
        float cos = xf.q.R, sin = xf.q.i;
        var vertices = polygon.Vertices;
        var sides = polygon.Normals;
        for (int i = 0; i < corners.Length; i++)
        {
            corners[i] = AetherTransform.Multiply(vertices[i], ref xf).ToNumerics();
            var n = sides[i];
            normals[i] = new Vector2(cos * n.X - sin * n.Y, sin * n.X + cos * n.Y);
        }
    }

    /// <summary>How far the corners of one polygon lie out beyond the best side of the other (negative when inside).</summary>
    private static float Separation(ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> normals, ReadOnlySpan<Vector2> others)
    {
        float best = float.MinValue;
        for (int i = 0; i < corners.Length; i++)
        {
            float deepest = float.MaxValue;
            for (int j = 0; j < others.Length; j++) deepest = MathF.Min(deepest, Vector2.Dot(normals[i], others[j] - corners[i]));
            best = MathF.Max(best, deepest);
        }
        return best;
    }

    /// <summary>The smallest squared distance from a corner of <paramref name="corners"/> to a side of <paramref name="outline"/>.</summary>
    private static float NearestCornerToSide(ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> outline)
    {
        float nearest = float.MaxValue;
        for (int i = 0; i < outline.Length; i++)
        {
            var from = outline[i];
            var side = outline[i + 1 < outline.Length ? i + 1 : 0] - from;
            float lengthSq = side.LengthSquared();
            for (int j = 0; j < corners.Length; j++)
            {
                float t = lengthSq > 0 ? Math.Clamp(Vector2.Dot(corners[j] - from, side) / lengthSq, 0, 1) : 0;
                nearest = MathF.Min(nearest, Vector2.DistanceSquared(corners[j], from + side * t));
            }
        }
        return nearest;
    }

    private static bool Polygon(PolygonShape polygon, ref AetherTransform xf, AVec centre, float radius)
    {
        // The centre in the polygon's own frame.
        var d = (centre - xf.p).ToNumerics();
        float cos = xf.q.R, sin = xf.q.i;
        var local = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);

        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        int count = vertices.Count;
        float separation = float.MinValue;
        int face = 0;
        for (int i = 0; i < count; i++)
        {
            float s = Vector2.Dot(normals[i].ToNumerics(), local - vertices[i].ToNumerics());
            if (s > radius) return false;
            if (s > separation) { separation = s; face = i; }
        }
        if (separation <= 0) return true;

        // Outside the nearest face: the nearest point is on that face or at one of its corners.
        var v1 = vertices[face].ToNumerics();
        var v2 = vertices[face + 1 < count ? face + 1 : 0].ToNumerics();
        if (Vector2.Dot(local - v1, v2 - v1) <= 0) return Vector2.DistanceSquared(local, v1) <= radius * radius;
        if (Vector2.Dot(local - v2, v1 - v2) <= 0) return Vector2.DistanceSquared(local, v2) <= radius * radius;
        return true;
    }
}
