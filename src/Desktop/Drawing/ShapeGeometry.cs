using System.Numerics;
using Dunmarrow.Engine.Rendering;
using Raylib_cs;

namespace Dunmarrow.Desktop.Drawing;

/// <summary>
/// The triangles of a shape sprite: its fill as a fan, an optional outline strip, and a one-pixel fringe
/// fading to nothing along the outer rim (smooth edges without multisampling, which software renderers
/// cannot afford). Shape space maps to pixels by an origin and two axes, so the same triangles serve the
/// screen and the shape atlas.
/// </summary>
internal sealed class ShapeGeometry
{
    public const int MaxDetail = 16;
    private readonly Vector2[] rim = new Vector2[Outline.Capacity(MaxDetail)];
    private readonly Vector2[] outer = new Vector2[Outline.Capacity(MaxDetail)];

    /// <summary>Points per quarter turn for a shape whose larger half-extent covers <paramref name="pixels"/>.</summary>
    public static int DetailFor(float pixels) => Math.Clamp((int)(pixels / 4), 2, MaxDetail);

    /// <summary>
    /// Draws the shape with back-face culling off. <paramref name="size"/>, <paramref name="corner"/> and
    /// <paramref name="grow"/> are in shape units; a shape-space point p lands on <paramref name="o"/> +
    /// p.X * <paramref name="ax"/> + p.Y * <paramref name="ay"/>.
    /// </summary>
    public void Draw(SpriteShape shape, Vector2 size, float corner, float grow, int detail, Color fill, Color line,
        Vector2 o, Vector2 ax, Vector2 ay)
    {
        int n = Outline.Build(shape, size, corner, 0, detail, rim);
        for (int i = 0; i < n; i++) rim[i] = o + rim[i].X * ax + rim[i].Y * ay;

        if (shape == SpriteShape.Ring)
        {
            float width = grow > 0 ? grow : RingWidth;
            int m = Outline.Build(shape, size, 0, -width, detail, outer);
            for (int i = 0; i < m; i++) outer[i] = o + outer[i].X * ax + outer[i].Y * ay;
            Strip(outer, rim, n, fill, fill);
            Feather(rim, n, o, fill, outward: true);
            Feather(outer, n, o, fill, outward: false);
            return;
        }

        if (grow > 0)
        {
            Outline.Build(shape, size, corner, grow, detail, outer);
            for (int i = 0; i < n; i++) outer[i] = o + outer[i].X * ax + outer[i].Y * ay;
            Strip(rim, outer, n, line, line);
            Feather(outer, n, o, line, outward: true);
        }
        if (fill.A == 0) return;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++) Gl.Triangle(o, rim[i], rim[(i + 1) % n], fill);
        Rlgl.End();
        if (grow <= 0) Feather(rim, n, o, fill, outward: true);
    }

    /// <summary>A ring's width in shape units when it has no outline width of its own.</summary>
    public const float RingWidth = 0.05f;

    /// <summary>The farthest any point of the shape, fringe aside, lies from its centre along each axis, in shape units.</summary>
    public Vector2 Reach(SpriteShape shape, Vector2 size, float corner, float grow, int detail)
    {
        int n = Outline.Build(shape, size, corner, shape == SpriteShape.Ring ? 0 : MathF.Max(grow, 0), detail, outer);
        var reach = Vector2.Zero;
        for (int i = 0; i < n; i++) reach = Vector2.Max(reach, Vector2.Abs(outer[i]));
        return reach;
    }

    private static void Feather(Vector2[] points, int n, Vector2 centre, Color color, bool outward)
    {
        var clear = color with { A = 0 };
        Rlgl.Begin(DrawMode.Triangles);
        var firstOffset = FringeOffset(points, n, 0, centre, outward);
        var previousOffset = firstOffset;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var nextOffset = j == 0 ? firstOffset : FringeOffset(points, n, j, centre, outward);
            Gl.Quad(points[i], color, points[j], color, points[j] + nextOffset, clear, points[i] + previousOffset, clear);
            previousOffset = nextOffset;
        }
        Rlgl.End();
    }

    private static Vector2 FringeOffset(Vector2[] points, int n, int i, Vector2 centre, bool outward)
    {
        var along = points[(i + 1) % n] - points[(i + n - 1) % n];
        if (along.LengthSquared() < 1e-8f) return Vector2.Zero;
        var normal = Vector2.Normalize(new Vector2(-along.Y, along.X));
        bool pointsOut = Vector2.Dot(normal, points[i] - centre) > 0;
        return pointsOut == outward ? normal : -normal;
    }

    private static void Strip(Vector2[] inner, Vector2[] outerRim, int n, Color innerColor, Color outerColor)
    {
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Gl.Quad(inner[i], innerColor, outerRim[i], outerColor, outerRim[j], outerColor, inner[j], innerColor);
        }
        Rlgl.End();
    }
}
