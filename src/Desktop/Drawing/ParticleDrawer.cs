/*
 * Turns an emitter's live particles into screen-space triangles. Draw works out the colour, centre
 * and half-size in pixels, then picks a shape from the emitter's ParticleShape. Square and Spark
 * only add corners to the triangle batch Draw holds open around its loop, so they must be called
 * inside it.
 */
using System.Numerics;
using Dunmarrow.Engine.Rendering;
using Raylib_cs;

namespace Dunmarrow.Desktop.Drawing;

/// <summary>Draws an emitter's live particles as small discs, squares or streaks.</summary>
internal static class ParticleDrawer
{
    public static void Draw(ParticleEmitter e, in CameraView view)
    {
        var particles = e.Particles;
        if (particles.Length == 0) return;
        float ppu = view.PixelsPerUnit;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var color = Gl.ToRaylib(e.ColorOf(p));
            if (color.A == 0) continue;
            var centre = view.WorldToScreen(e.WorldPositionOf(p));
            // The floor of half a pixel keeps a tiny particle about a pixel across: size 0.02 at
            // 20 pixels per unit gives 0.2, raised to 0.5.
            float half = MathF.Max(e.SizeOf(p) * ppu / 2, 0.5f);
            switch (e.ParticleShape)
            {
                case ParticleShape.Square:
                    Square(centre, half, view.ScreenRotation(p.Rotation), color);
                    break;
                case ParticleShape.Spark:
                    Spark(e, p, view, centre, half, color);
                    break;
                default:
                    Gl.Disc(centre, half, half, color, color, half < 3 ? 6 : 10);
                    break;
            }
        }
        Rlgl.End();
    }

    private static void Square(Vector2 c, float half, float degrees, Color color)
    {
        float r = degrees * MathF.PI / 180;
        var ax = new Vector2(MathF.Cos(r), MathF.Sin(r)) * half;
        var ay = new Vector2(-ax.Y, ax.X);
        Gl.Quad(c - ax - ay, color, c + ax - ay, color, c + ax + ay, color, c - ax + ay, color);
    }

    private static void Spark(ParticleEmitter e, in Particle p, in CameraView view, Vector2 centre, float half, Color color)
    {
        // The tail is subtracted from a world position, so a velocity simulated in local space has
        // to be turned into world space first.
        var velocity = e.SimulateInWorldSpace ? p.Velocity : e.Transform.TransformDirection(p.Velocity);
        var tail = view.WorldToScreen(e.WorldPositionOf(p) - velocity * e.SparkStretch);
        var d = centre - tail;
        // Under a pixel long, the streak has no dependable direction, and normalizing a zero
        // vector would give NaN corners, so it becomes a horizontal dash 2 * half long.
        if (d.LengthSquared() < 1)
        {
            d = new Vector2(half * 2, 0);
            tail = centre - d;
        }
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * half;
        var fade = color with { A = 0 };
        Gl.Quad(tail - n, fade, centre - n, color, centre + n, color, tail + n, fade);
    }
}
