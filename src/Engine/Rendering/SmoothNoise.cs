namespace Dunmarrow.Engine.Rendering;

/// <summary>One-dimensional gradient noise: smooth, repeatable, and always within -1 to 1.</summary>
public static class SmoothNoise
{
    public static float Sample(float x, int seed)
    {
        float floor = MathF.Floor(x);
        int i = (int)floor;
        float f = x - floor;
        float g0 = Gradient(i, seed);
        float g1 = Gradient(i + 1, seed);
        float fade = f * f * f * (f * (f * 6 - 15) + 10);
        // Each gradient term lies within ±0.5 of its lattice point, so doubling spans -1..1.
        float n = 2f * (g0 * f + (g1 * (f - 1) - g0 * f) * fade);
        return Math.Clamp(n, -1f, 1f);
    }

    private static float Gradient(int i, int seed)
    {
        unchecked
        {
            uint h = (uint)i * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFF) / 32767.5f - 1f;
        }
    }
}
