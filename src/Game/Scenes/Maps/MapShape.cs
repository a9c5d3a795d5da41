/*
 * Describes one solid and gives its centre and, for polygons, its corners around that centre.
 * Drawing, collider and distance checks all take polygon corners from LocalPolygon, so they agree
 * on the outline. Problem must have returned null before that, because Points is read there
 * without checks.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Dunmarrow.Game.Scenes.Maps;

/// <summary>One wall or obstacle of a map file: a box, a circle or a polygon, in world units.</summary>
public sealed class MapShape
{
    [JsonPropertyName("shape")] public string Shape { get; set; } = "box";
    [JsonPropertyName("look")] public string Look { get; set; } = "";
    [JsonPropertyName("x")] public float X { get; set; }
    [JsonPropertyName("y")] public float Y { get; set; }
    [JsonPropertyName("w")] public float W { get; set; }
    [JsonPropertyName("h")] public float H { get; set; }
    [JsonPropertyName("r")] public float R { get; set; }
    /// <summary>
    /// Degrees, counter-clockwise; polygons ignore it.
    /// </summary>
    [JsonPropertyName("rot")] public float Rot { get; set; }
    [JsonPropertyName("points")] public float[][]? Points { get; set; }

    [JsonIgnore] public Vector2 Centre => Shape == "polygon" ? PolygonCentre() : new(X, Y);

    /// <summary>Polygon corners, counter-clockwise, relative to <see cref="Centre"/>.</summary>
    public Vector2[] LocalPolygon()
    {
        var c = Centre;
        var pts = Points!.Select(p => new Vector2(p[0], p[1]) - c).ToArray();
        // A negative area means the corners run clockwise. Moving them by the centre does not
        // change their direction, so files may list them either way round.
        if (SignedArea(pts) < 0) Array.Reverse(pts);
        return pts;
    }

    /// <summary>Why the shape is unusable, or null when it is fine.</summary>
    public string? Problem()
    {
        switch (Shape)
        {
            case "box":
                return W > 0 && H > 0 ? null : "box needs a positive w and h";
            case "circle":
                return R > 0 ? null : "circle needs a positive r";
            case "polygon":
                if (Points is null || Points.Length < 3 || Points.Any(p => p is not { Length: 2 }))
                    return "polygon needs at least three [x, y] points";
                // Either direction passes, as only the size of the area counts; corners on one
                // line come to about 0 and are refused.
                return MathF.Abs(SignedArea(Points.Select(p => new Vector2(p[0], p[1])).ToArray())) > 1e-3f
                    ? null : "polygon has no area";
            default:
                return $"unknown shape '{Shape}'";
        }
    }

    private Vector2 PolygonCentre()
    {
        // The average of the corners, not the centre of the area: (0, 0), (2, 0), (4, 0), (4, 4),
        // (0, 4) gives (2, 1.6), not (2, 2).
        var sum = Vector2.Zero;
        foreach (var p in Points!) sum += new Vector2(p[0], p[1]);
        return sum / Points.Length;
    }

    public static float SignedArea(IReadOnlyList<Vector2> pts)
    {
        // Sums the cross product of each corner with the next, the last with the first. The square
        // (0, 0), (1, 0), (1, 1), (0, 1) adds 0, 1, 1, 0 and gives 1; reversed it gives -1.
        float a = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2;
    }
}
