using System.Numerics;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Desktop.Drawing;

/// <summary>
/// The rim of a sprite's shape as points in its local space, counter-clockwise. The same shape grown by an
/// outline width has the same number of points, so the outline is the strip between the two rims.
/// </summary>
internal static class Outline
{
    /// <summary>Writes the rim into <paramref name="points"/> and returns how many points it has.</summary>
    public static int Build(SpriteShape shape, Vector2 size, float cornerRadius, float grow, int detail, Span<Vector2> points)
    {
        var half = Vector2.Abs(size) / 2;
        switch (shape)
        {
            case SpriteShape.Circle:
            case SpriteShape.Ring:
                return Ellipse(half + new Vector2(grow), detail * 4, points);
            case SpriteShape.Triangle:
                return Triangle(half, grow, points);
            case SpriteShape.Capsule:
                return Rounded(half, MathF.Min(half.X, half.Y), grow, detail, points);
            case SpriteShape.RoundedRectangle:
                return Rounded(half, Math.Clamp(cornerRadius, 0, MathF.Min(half.X, half.Y)), grow, detail, points);
            default:
                return Rounded(half, 0, grow, detail, points);
        }
    }

    /// <summary>Most points <see cref="Build"/> writes for a given detail.</summary>
    public static int Capacity(int detail) => 4 * (detail + 1) + 4;

    private static int Ellipse(Vector2 radii, int count, Span<Vector2> points)
    {
        float step = MathF.Tau / count;
        for (int i = 0; i < count; i++) points[i] = new Vector2(MathF.Cos(i * step) * radii.X, MathF.Sin(i * step) * radii.Y);
        return count;
    }

    private static int Rounded(Vector2 half, float radius, float grow, int detail, Span<Vector2> points)
    {
        var inner = half - new Vector2(radius);
        float r = radius + grow;
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            var c = new Vector2(corner is 0 or 3 ? inner.X : -inner.X, corner is 0 or 1 ? inner.Y : -inner.Y);
            float start = corner * MathF.PI / 2;
            for (int k = 0; k <= detail; k++)
            {
                float a = start + MathF.PI / 2 * k / detail;
                points[n++] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
        }
        return n;
    }

    private static int Triangle(Vector2 half, float grow, Span<Vector2> points)
    {
        Span<Vector2> corners = [new(0, half.Y), new(-half.X, -half.Y), new(half.X, -half.Y)];
        for (int i = 0; i < 3; i++)
        {
            var prev = corners[(i + 2) % 3];
            var here = corners[i];
            var next = corners[(i + 1) % 3];
            var n1 = OutwardNormal(prev, here);
            var n2 = OutwardNormal(here, next);
            // Mitre join, capped so a sharp tip does not spike.
            float denom = MathF.Max(1 + Vector2.Dot(n1, n2), 0.25f);
            points[i] = here + (n1 + n2) * (grow / denom);
        }
        return 3;
    }

    private static Vector2 OutwardNormal(Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        return new Vector2(d.Y, -d.X);
    }
}
