using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes.Throwables;

/// <summary>The soft pictures of smoke and scorch, painted by code once per process and shared by every world.</summary>
public static class ThrowableTextures
{
    private static readonly Lazy<TextureData> SoftPuff = new(PaintPuff);
    private static readonly Lazy<TextureData> Burn = new(PaintScorch);

    /// <summary>A round billow of smoke, dense in the middle and soft at the rim, in grey for the sprite to tint.</summary>
    public static TextureData Puff => SoftPuff.Value;

    /// <summary>A blackened star of soot with a ragged rim, left on the floor by a blast.</summary>
    public static TextureData Scorch => Burn.Value;

    private static TextureData PaintPuff()
    {
        const int size = 64;
        return TextureData.Generate(size, size, (x, y) =>
        {
            var p = new Vector2((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1);
            float angle = MathF.Atan2(p.Y, p.X);
            float edge = 0.86f + 0.06f * MathF.Sin(angle * 5 + 0.7f) + 0.04f * MathF.Sin(angle * 9 + 2.3f);
            float d = p.Length() / edge;
            if (d >= 1) return Color.Clear;
            float density = 1 - d * d;
            density *= density;
            // Lumps of denser smoke, lighter on their upper side.
            float lumps = 0.9f + 0.1f * MathF.Sin(p.X * 7 + 1.3f) * MathF.Sin(p.Y * 6 - 0.4f);
            float shade = 0.78f + 0.16f * (1 - d) - 0.1f * p.Y + (Hash(x, y) - 0.5f) * 0.04f;
            return new Color(shade, shade, shade, Math.Clamp(density * lumps, 0, 1));
        });
    }

    private static TextureData PaintScorch()
    {
        const int size = 96;
        return TextureData.Generate(size, size, (x, y) =>
        {
            var p = new Vector2((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1);
            float angle = MathF.Atan2(p.Y, p.X);
            // Soot thrown out in rays, thickest at the centre.
            float rays = 0.55f + 0.18f * MathF.Pow(MathF.Abs(MathF.Sin(angle * 4.5f + 0.4f)), 3) + 0.12f * MathF.Sin(angle * 11 + 1.7f);
            float d = p.Length();
            float cover = Math.Clamp((rays - d) / 0.25f, 0, 1);
            if (cover <= 0) return Color.Clear;
            float speckle = Hash(x, y) * 0.25f;
            float shade = 0.05f + 0.12f * d + speckle * 0.2f;
            return new Color(shade, shade * 0.9f, shade * 0.8f, cover * (0.85f - speckle));
        });
    }

    private static float Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + 1442695041);
            h = (h ^ (h >> 13)) * 1274126177;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }
}
