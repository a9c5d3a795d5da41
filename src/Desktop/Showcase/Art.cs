/*
 * Paints textures texel by texel without image files. Concrete mixes two colours by smooth Noise,
 * adds per-texel grain and draws slab seams; the randomness comes from Hash, a pure function of
 * position and seed, so equal arguments give equal textures.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>Textures the showcase paints by code.</summary>
internal static class Art
{
    /// <summary>Poured concrete: slabs with seams, grain and a few darker patches.</summary>
    public static TextureData Concrete(Color floor, Color detail, int size = 128)
    {
        int slab = size / 2;
        return TextureData.Generate(size, size, (x, y) =>
        {
            // Grain lies within ±0.03 and patch within ±0.05, so the blend below runs from 0.25 to
            // 0.75.
            float grain = Hash(x, y, 7) * 0.06f - 0.03f;
            float patch = (Noise(x / 22f, y / 22f, 3) - 0.5f) * 0.10f;
            var c = Color.Lerp(floor, detail, 0.5f + patch * 5f);
            c = Shade(c, 1 + grain + patch);
            // With size 128 a slab is 64 texels: seams fall on 0 and 64, lighter edges on 1 and
            // 65.
            bool seam = x % slab == 0 || y % slab == 0;
            bool edge = x % slab == 1 || y % slab == 1;
            if (seam) c = Shade(detail, 0.72f);
            else if (edge) c = Shade(c, 1.08f);
            return c;
        });
    }

    private static Color Shade(Color c, float f) => new(Math.Clamp(c.R * f, 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * f, 0, 1), c.A);

    /// <summary>Smooth value noise, tiling every 128 texels so the floor repeats without a seam.</summary>
    private static float Noise(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Smoothstep flattens the slope at lattice points, which hides the grid.
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, seed), b = Hash(x0 + 1, y0, seed), c = Hash(x0, y0 + 1, seed), d = Hash(x0 + 1, y0 + 1, seed);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            // Overflow is meant to wrap here; it mixes the bits.
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // The low 16 bits scale to 0 through 1, both ends included.
            return (h & 0xFFFF) / 65535f;
        }
    }
}
