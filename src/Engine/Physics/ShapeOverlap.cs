using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Dunmarrow.Engine.Physics;

/// <summary>
/// Exact circle-against-shape tests for the overlap query. The library's general test builds distance
/// proxies on the heap for every call; circles and convex polygons, all the game uses, need no such thing.
/// Polygons are tested against their corners, without the library's thin contact skin.
/// </summary>
internal static class ShapeOverlap
{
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
