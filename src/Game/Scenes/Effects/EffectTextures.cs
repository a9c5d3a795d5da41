/*
 * Paints the blood splat and the bullet hole pixel by pixel. Each picture sits behind a Lazy, so
 * its painter runs on the first read and later reads return the same data. Both painters map
 * pixels to a square from -1 to 1 and turn the distance to an edge into soft coverage. Their
 * irregularity comes from sines and the unseeded Hash, so repainting gives the same picture.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>Pictures the decals are drawn with, painted by code once per process and shared by every world.</summary>
public static class EffectTextures
{
    /// <summary>
    /// Lazy lets one thread paint while others wait, so worlds on different threads still share one
    /// picture.
    /// </summary>
    private static readonly Lazy<TextureData> Splat = new(PaintSplat);
    private static readonly Lazy<TextureData> Hole = new(PaintHole);

    /// <summary>A pool of blood with droplets around it, in grey shades for the sprite's colour to tint.</summary>
    public static TextureData BloodSplat => Splat.Value;

    /// <summary>A dark pit with a chipped rim and short cracks.</summary>
    public static TextureData BulletHole => Hole.Value;

    private static TextureData PaintSplat()
    {
        const int size = 96;
        var drops = new (Vector2 At, float R)[11];
        for (int i = 0; i < drops.Length; i++)
        {
            // The second argument of Hash separates the angle, distance and radius of one droplet.
            // Centres lie 0.62 to 0.92 from the middle, with radii from 0.035 to 0.095.
            float a = Hash(i, 1) * MathF.Tau;
            float d = 0.62f + Hash(i, 2) * 0.3f;
            drops[i] = (new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, 0.035f + Hash(i, 3) * 0.06f);
        }
        return TextureData.Generate(size, size, (x, y) =>
        {
            var p = new Vector2((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1);
            float aa = 2.5f / size;
            float angle = MathF.Atan2(p.Y, p.X);
            // The angle is multiplied by whole numbers so that the outline closes where Atan2
            // jumps from pi to -pi. The edge stays between 0.35 and 0.65.
            float edge = 0.5f + 0.07f * MathF.Sin(angle * 3 + 0.4f) + 0.05f * MathF.Sin(angle * 5 + 2.1f) + 0.03f * MathF.Sin(angle * 9 + 1.3f);
            float d = p.Length();
            // A pixel right on the edge gets 0.5. The ramp from 0 to 1 is 2.5 / 96 wide, or 1.25
            // pixels, as one pixel spans 2 / 96.
            float cover = Math.Clamp((edge - d) / aa + 0.5f, 0, 1);
            foreach (var (at, r) in drops)
                cover = MathF.Max(cover, Math.Clamp((r - Vector2.Distance(p, at)) / aa + 0.5f, 0, 1));
            if (cover <= 0) return Color.Clear;
            // Thicker in the middle: darker, with a faint wet sheen off-centre.
            float depth = Math.Clamp(1 - d / 0.6f, 0, 1);
            float sheen = MathF.Max(0, 1 - Vector2.Distance(p, new Vector2(-0.15f, 0.18f)) / 0.22f) * 0.18f;
            // At the very middle this is 0.78 - 0.3 = 0.48, give or take 0.03 of grain; the sheen
            // does not reach that far.
            float shade = 0.78f - 0.3f * depth + sheen + (Hash(x, y) - 0.5f) * 0.06f;
            return new Color(shade, shade, shade, cover * 0.95f);
        });
    }

    private static TextureData PaintHole()
    {
        const int size = 32;
        return TextureData.Generate(size, size, (x, y) =>
        {
            var p = new Vector2((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1);
            float aa = 2f / size;
            float d = p.Length();
            float angle = MathF.Atan2(p.Y, p.X);
            float pit = Math.Clamp((0.3f - d) / aa + 0.5f, 0, 1);
            float rimEdge = 0.55f + 0.08f * MathF.Sin(angle * 7 + 0.9f);
            float rim = Math.Clamp((rimEdge - d) / aa + 0.5f, 0, 1) * 0.55f;
            float crack = 0;
            for (int i = 0; i < 5; i++)
            {
                float a = i * 1.3f + 0.35f;
                // Distance from the pixel to the line through the middle at angle a. The cosine
                // test below keeps one half of that line, or each crack would also run out the
                // opposite side.
                float off = MathF.Abs(MathF.Sin(angle - a)) * d;
                if (MathF.Cos(angle - a) > 0 && d < 0.92f) crack = MathF.Max(crack, Math.Clamp((0.035f - off) / aa + 0.5f, 0, 1) * (1 - d) * 0.9f);
            }
            // The strongest layer wins; a sum could pass 1 where they overlap.
            float alpha = MathF.Max(pit, MathF.Max(rim, crack));
            if (alpha <= 0) return Color.Clear;
            // A soot-dark pit in a scorched, chipped ring.
            float shade = pit > 0.5f ? 0.04f : 0.16f + Hash(x, y) * 0.08f;
            return new Color(shade, shade * 0.92f, shade * 0.85f, alpha);
        });
    }

    /// <summary>
    /// Maps two integers to a repeatable value from 0 to 1, both included, by dividing the low 16
    /// bits by 65535. The products are meant to wrap, hence unchecked.
    /// </summary>
    private static float Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + 1013904223);
            h = (h ^ (h >> 13)) * 1274126177;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }
}
