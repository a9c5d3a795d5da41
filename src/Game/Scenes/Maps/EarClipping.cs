/*
 * Cuts a polygon into triangles by taking off one convex corner at a time until three corners are
 * left, which form the last triangle. Triangulate keeps the indices still in play in remaining and
 * asks IsEar about each corner in turn. A square 0, 1, 2, 3 gives 3, 0, 1 and then 1, 2, 3.
 */
using System.Numerics;

namespace Dunmarrow.Game.Scenes.Maps;

/// <summary>Triangles of a simple polygon (concave allowed), for drawing it.</summary>
public static class EarClipping
{
    /// <summary>Indices, three per triangle, of a counter-clockwise polygon.</summary>
    public static int[] Triangulate(IReadOnlyList<Vector2> pts)
    {
        var remaining = Enumerable.Range(0, pts.Count).ToList();
        var result = new List<int>();
        // Ends the loop when passes find no ear; the triangles cut so far are then returned.
        int guard = pts.Count * pts.Count;
        while (remaining.Count > 3 && guard-- > 0)
        {
            for (int i = 0; i < remaining.Count; i++)
            {
                int a = remaining[(i + remaining.Count - 1) % remaining.Count], b = remaining[i], c = remaining[(i + 1) % remaining.Count];
                if (!IsEar(pts, remaining, a, b, c)) continue;
                result.AddRange([a, b, c]);
                remaining.RemoveAt(i);
                break;
            }
        }
        if (remaining.Count == 3) result.AddRange(remaining);
        return [.. result];
    }

    private static bool IsEar(IReadOnlyList<Vector2> pts, List<int> remaining, int a, int b, int c)
    {
        // A zero cross product means a straight corner, which is no ear either.
        if (Cross(pts[b] - pts[a], pts[c] - pts[b]) <= 0) return false;
        foreach (int k in remaining)
            if (k != a && k != b && k != c && InTriangle(pts[k], pts[a], pts[b], pts[c])) return false;
        return true;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
