using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// Signed-distance shapes for pictures painted by code: points run from −1 to 1 across the picture,
/// y downwards; a distance is negative inside. Layers are painted back to front.
/// </summary>
public static class IconShapes
{
    /// <summary>One layer: its colour and the shape's signed distance at a point.</summary>
    public readonly record struct Layer(Color Color, Func<Vector2, float> Distance);

    public static TextureData Paint(int size, params Layer[] layers)
    {
        float edge = 2.2f / size;
        return TextureData.Generate(size, size, (x, y) =>
        {
            var p = new Vector2((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1);
            var c = Color.Clear;
            foreach (var layer in layers)
            {
                float a = Math.Clamp(0.5f - layer.Distance(p) / edge, 0, 1) * layer.Color.A;
                if (a > 0) c = Over(c, layer.Color, a);
            }
            return c;
        });
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Ring(Vector2 p, Vector2 centre, float radius, float halfWidth) => MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth;

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    }

    /// <summary>A bent line through three points: a chevron, or a rocker when it sags.</summary>
    public static float Bend(Vector2 p, Vector2 a, Vector2 mid, Vector2 b, float halfWidth) =>
        MathF.Min(Segment(p, a, mid, halfWidth), Segment(p, mid, b, halfWidth));

    /// <summary>A convex polygon given clockwise on screen: the largest of its edges' distances.</summary>
    public static float Polygon(Vector2 p, Vector2[] corners)
    {
        float inside = float.NegativeInfinity;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var edge = Vector2.Normalize(corners[(i + 1) % corners.Length] - a);
            inside = MathF.Max(inside, Vector2.Dot(p - a, new Vector2(edge.Y, -edge.X)));
        }
        return inside;
    }

    /// <summary>A five-pointed star, point up; its boundary runs between the points and the notches in angle.</summary>
    public static float Star(Vector2 p, Vector2 centre, float radius)
    {
        var d = p - centre;
        const float sector = MathF.PI * 2 / 5;
        float angle = MathF.Atan2(d.X, -d.Y);
        float t = (angle % sector + sector) % sector / sector;
        float pointness = MathF.Abs(t - 0.5f) * 2;
        float boundary = radius * (0.42f + 0.58f * pointness * pointness);
        return (d.Length() - boundary) * 0.7f;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    private static Color Over(Color under, Color top, float alpha)
    {
        float outA = alpha + under.A * (1 - alpha);
        if (outA <= 0) return Color.Clear;
        float Mix(float t, float u) => (t * alpha + u * under.A * (1 - alpha)) / outA;
        return new Color(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), outA);
    }
}
