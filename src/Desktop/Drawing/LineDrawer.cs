/*
 * Draws in two passes: the first projects the points to the screen and records the running length
 * at each, the second turns each segment into a quad whose width and colour come from its ends'
 * share of the total length. The two buffers are kept between calls and only grow, so entries past
 * the current line are stale.
 */
using System.Numerics;
using Dunmarrow.Engine.Rendering;
using Raylib_cs;

namespace Dunmarrow.Desktop.Drawing;

/// <summary>Draws polylines as one quad per segment, coloured and tapered along their length.</summary>
internal sealed class LineDrawer
{
    private Vector2[] screen = new Vector2[16];
    private float[] along = new float[16];

    public void Draw(LineRenderer line, in CameraView view)
    {
        var points = line.Positions;
        int n = points.Length;
        if (n < 2) return;
        // A loop repeats its first point at the end: 4 points give 5 positions and 4 segments.
        int total = line.Loop ? n + 1 : n;
        if (screen.Length < total)
        {
            screen = new Vector2[total * 2];
            along = new float[total * 2];
        }

        float length = 0;
        for (int i = 0; i < total; i++)
        {
            var p = points[i % n];
            var world = line.UseWorldSpace ? p : line.Transform.TransformPoint(p);
            screen[i] = view.WorldToScreen(world);
            if (i > 0) length += Vector2.Distance(screen[i - 1], screen[i]);
            along[i] = length;
        }
        // With all points in one place there is no length to divide by below.
        if (length <= 0) return;

        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i + 1 < total; i++)
        {
            var a = screen[i];
            var b = screen[i + 1];
            var d = b - a;
            // Normalizing a zero vector gives NaN, so segments under a thousandth of a pixel are
            // skipped.
            if (d.LengthSquared() < 1e-6f) continue;
            var normal = Vector2.Normalize(new Vector2(-d.Y, d.X));
            float ta = along[i] / length, tb = along[i + 1] / length;
            // Half the width goes to each side: width 0.2 at 50 pixels per unit puts the edge 5
            // pixels out.
            var na = normal * (line.WidthAt(ta) * view.PixelsPerUnit / 2);
            var nb = normal * (line.WidthAt(tb) * view.PixelsPerUnit / 2);
            var ca = Gl.ToRaylib(line.ColorAt(ta));
            var cb = Gl.ToRaylib(line.ColorAt(tb));
            Gl.Quad(a - na, ca, b - nb, cb, b + nb, cb, a + na, ca);
            // Round the inner joints of thick lines so bends show no gaps.
            float halfWidth = na.Length();
            if (i > 0 && halfWidth > 1.5f) Gl.Disc(a, halfWidth, halfWidth, ca, ca, 10);
        }
        Rlgl.End();
    }
}
