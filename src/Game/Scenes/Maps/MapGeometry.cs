/*
 * Measures how far a point lies from a map's solids, straight from the layout data. IsBlocked asks
 * Distance about one solid after another; for boxes and polygons, Distance first moves the point
 * into the shape's own frame. Shapes must be valid beforehand, because a polygon without points
 * cannot be measured.
 */
using System.Numerics;

namespace Dunmarrow.Game.Scenes.Maps;

/// <summary>Plain geometry on map data, used to check maps without building them.</summary>
public static class MapGeometry
{
    /// <summary>True when a circle of <paramref name="radius"/> at <paramref name="point"/> touches a solid.</summary>
    public static bool IsBlocked(MapLayout map, Vector2 point, float radius)
    {
        // Strictly less: a gap exactly equal to the radius is not blocked.
        foreach (var s in map.Solids) if (Distance(s, point) < radius) return true;
        return false;
    }

    /// <summary>Distance from a point to a shape; 0 inside it.</summary>
    public static float Distance(MapShape s, Vector2 point)
    {
        switch (s.Shape)
        {
            case "circle":
                return MathF.Max(0, Vector2.Distance(point, new Vector2(s.X, s.Y)) - s.R);
            case "box":
            {
                var local = Rotate(point - new Vector2(s.X, s.Y), -s.Rot);
                // How far the point lies beyond each half side; negative parts count as 0. For a 4
                // by 2 box, local (5, 5) gives (3, 4) and so a distance of 5.
                var d = Vector2.Abs(local) - new Vector2(s.W / 2, s.H / 2);
                return Vector2.Max(d, Vector2.Zero).Length();
            }
            default:
            {
                var pts = s.LocalPolygon();
                var p = point - s.Centre;
                if (Contains(pts, p)) return 0;
                float best = float.MaxValue;
                for (int i = 0; i < pts.Length; i++) best = MathF.Min(best, SegmentDistance(p, pts[i], pts[(i + 1) % pts.Length]));
                return best;
            }
        }
    }

    private static bool Contains(Vector2[] pts, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            // Each edge crossed to the right of the point flips the answer. The first test also
            // skips level edges, so the division is never by zero.
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamped so that beyond either end of the segment the nearest point is that end.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new(v.X * MathF.Cos(r) - v.Y * MathF.Sin(r), v.X * MathF.Sin(r) + v.Y * MathF.Cos(r));
    }
}
