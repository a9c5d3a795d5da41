/*
 * Emits coloured vertices for shapes given in screen pixels. Nothing here opens or closes a batch,
 * so callers put their calls between Rlgl.Begin with triangles and Rlgl.End. Colour goes before
 * position throughout, because a vertex takes whatever colour is current when it is added.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = Dunmarrow.Engine.Color;

namespace Dunmarrow.Desktop.Drawing;

/// <summary>Immediate triangles in screen pixels, batched by raylib. Callers keep back-face culling off.</summary>
internal static class Gl
{
    public static Color ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Set once, as the colour stays current for all three vertices.
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
    }

    public static void Triangle(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
    }

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public static void Quad(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc, Vector2 d, Color cd)
    {
        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
        Vertex(a, ca);
        Vertex(c, cc);
        Vertex(d, cd);
    }

    /// <summary>A disc fading from <paramref name="inner"/> at the centre ring to <paramref name="outer"/> at the rim.</summary>
    public static void Disc(Vector2 centre, float radius, float solidRadius, Color inner, Color outer, int segments)
    {
        float step = MathF.Tau / segments;
        var prevSolid = centre + new Vector2(solidRadius, 0);
        var prevRim = centre + new Vector2(radius, 0);
        for (int i = 1; i <= segments; i++)
        {
            var dir = new Vector2(MathF.Cos(i * step), MathF.Sin(i * step));
            var solid = centre + dir * solidRadius;
            var rim = centre + dir * radius;
            // The core and the fading strip are separate: radius 40 with solidRadius 30 is solid
            // to 30 and fades from there to 40. A solidRadius of 0 leaves only the fade, and one
            // equal to the radius leaves a plain disc.
            if (solidRadius > 0) Triangle(centre, inner, prevSolid, inner, solid, inner);
            if (radius > solidRadius) Quad(prevSolid, inner, prevRim, outer, rim, outer, solid, inner);
            prevSolid = solid;
            prevRim = rim;
        }
    }

    /// <summary>
    /// Radius 50 gives 30 segments; small discs keep at least 8, and from radius 120 the count
    /// stays at 72.
    /// </summary>
    public static int SegmentsFor(float radiusPixels) => Math.Clamp((int)(radiusPixels * 0.6f), 8, 72);

    private static void Vertex(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
