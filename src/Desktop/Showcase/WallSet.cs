/*
 * Stores map shapes as line segments and circles, then finds the nearest one a ray meets. Add
 * turns boxes and polygons into closed loops of edges. Raycast scans the edges and then the
 * circles, sharing one shrinking best distance between both passes.
 */
using System.Numerics;
using Dunmarrow.Game.Scenes.Maps;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>The outlines of the map's solids, with a ray test against them for the view cone and the shots.</summary>
internal sealed class WallSet
{
    private readonly List<(Vector2 A, Vector2 B)> edges = [];
    private readonly List<(Vector2 Centre, float Radius)> circles = [];

    public void Add(MapShape shape)
    {
        switch (shape.Shape)
        {
            case "circle":
                circles.Add((new Vector2(shape.X, shape.Y), shape.R));
                break;
            case "polygon":
                var c = shape.Centre;
                AddLoop(shape.LocalPolygon().Select(p => c + p).ToArray());
                break;
            // Any other shape is a box: ax and ay are its half-width and half-height turned by Rot
            // degrees, and the corners are the centre plus or minus each.
            default:
                float r = shape.Rot * MathF.PI / 180f;
                var ax = new Vector2(MathF.Cos(r), MathF.Sin(r)) * (shape.W / 2);
                var ay = new Vector2(-MathF.Sin(r), MathF.Cos(r)) * (shape.H / 2);
                var o = new Vector2(shape.X, shape.Y);
                AddLoop([o + ax + ay, o - ax + ay, o - ax - ay, o + ax - ay]);
                break;
        }
    }

    /// <summary>The nearest solid along the ray within <paramref name="distance"/>, with its surface normal.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out Vector2 point, out Vector2 normal)
    {
        // Direction must have unit length, because t is compared with distance and the circle test
        // relies on it.
        float best = distance;
        normal = Vector2.Zero;
        foreach (var (a, b) in edges)
        {
            var e = b - a;
            float denom = Cross(direction, e);
            if (MathF.Abs(denom) < 1e-9f) continue;
            var ao = a - origin;
            // t is the distance along the ray and u the position along the edge. From (0,0)
            // towards (1,0), an edge from (2,-1) to (2,1) gives t = 2 and u = 0.5.
            float t = Cross(ao, e) / denom;
            float u = Cross(ao, direction) / denom;
            if (t < 0 || t >= best || u < 0 || u > 1) continue;
            best = t;
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            // Flipped to face the ray's origin, whichever way the corners wind.
            normal = Vector2.Dot(n, direction) > 0 ? -n : n;
        }
        foreach (var (centre, radius) in circles)
        {
            var m = origin - centre;
            float bq = Vector2.Dot(m, direction);
            float cq = m.LengthSquared() - radius * radius;
            float disc = bq * bq - cq;
            // A ray starting inside a circle ignores that circle.
            if (cq < 0 || disc < 0) continue;
            float t = -bq - MathF.Sqrt(disc);
            if (t < 0 || t >= best) continue;
            best = t;
            normal = Vector2.Normalize(origin + direction * t - centre);
        }
        point = origin + direction * best;
        // On a miss the point is the ray's far end and the normal stays zero.
        return best < distance;
    }

    private void AddLoop(Vector2[] corners)
    {
        // The modulo joins the last corner to the first.
        for (int i = 0; i < corners.Length; i++) edges.Add((corners[i], corners[(i + 1) % corners.Length]));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
