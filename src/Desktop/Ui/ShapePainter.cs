/*
 * Draws simple shapes through raylib, leaving out whatever would be empty or fully transparent.
 * Callers give radii and thicknesses in pixels; Roundness turns a radius into the fraction raylib
 * expects, and Inset and Centre supply the geometry. Nothing is kept between calls, so the result
 * depends only on the arguments and on the clip in force.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Dunmarrow.Desktop.Ui;

/// <summary>Filled and outlined rectangles (rounded or not) and ellipses, in window pixels.</summary>
internal static class ShapePainter
{
    public static void Rect(Rectangle r, float radius, RColor color)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0) return;
        // A radius under half a pixel would not show, so the plain rectangle is drawn. The 0
        // segments below let raylib choose how finely to round the corners.
        if (radius < 0.5f) Raylib.DrawRectangleRec(r, color);
        else Raylib.DrawRectangleRounded(r, Roundness(r, radius), 0, color);
    }

    /// <summary>An outline drawn inside the rectangle's edge.</summary>
    public static void Outline(Rectangle r, float radius, float thickness, RColor color)
    {
        if (r.Width <= 0 || r.Height <= 0 || thickness <= 0 || color.A == 0) return;
        var inner = Inset(r, thickness / 2);
        // The radius shrinks by the same half thickness as the rectangle, which keeps the corner
        // arcs concentric: radius 8 with thickness 2 becomes 7.
        if (radius < 0.5f) Raylib.DrawRectangleLinesEx(r, thickness, color);
        else Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(inner, MathF.Max(0, radius - thickness / 2)), 0, thickness, color);
    }

    public static void Ellipse(Rectangle r, RColor color)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0) return;
        var c = Centre(r);
        // A near circle keeps its fractional centre, while DrawEllipse takes whole pixels and
        // needs rounding.
        if (MathF.Abs(r.Width - r.Height) < 1) Raylib.DrawCircleV(c, r.Width / 2, color);
        else Raylib.DrawEllipse((int)MathF.Round(c.X), (int)MathF.Round(c.Y), r.Width / 2, r.Height / 2, color);
    }

    public static void EllipseOutline(Rectangle r, float thickness, RColor color)
    {
        if (r.Width <= 0 || r.Height <= 0 || thickness <= 0 || color.A == 0) return;
        var c = Centre(r);
        float radius = MathF.Min(r.Width, r.Height) / 2;
        // A thickness beyond the radius leaves an inner radius of 0, a full disc.
        if (MathF.Abs(r.Width - r.Height) < 1) Raylib.DrawRing(c, MathF.Max(0, radius - thickness), radius, 0, 360, 0, color);
        else Raylib.DrawEllipseLines((int)MathF.Round(c.X), (int)MathF.Round(c.Y), r.Width / 2, r.Height / 2, color);
    }

    public static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Insetting by more than half a side gives size 0, never a negative one.
    /// </summary>
    public static Rectangle Inset(Rectangle r, float by) =>
        new(r.X + by, r.Y + by, MathF.Max(0, r.Width - 2 * by), MathF.Max(0, r.Height - 2 * by));

    /// <summary>
    /// Raylib's roundness is the radius over half the shorter side: radius 10 on 100×40 gives 0.5,
    /// and radius 30 would give 1.5 and is held at 1.
    /// </summary>
    private static float Roundness(Rectangle r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 ? 0 : Math.Clamp(2 * radius / shorter, 0, 1);
    }
}
