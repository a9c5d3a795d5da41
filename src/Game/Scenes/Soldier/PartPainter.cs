using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes.Soldier;

/// <summary>One rounded box of a picture: centre and size in picture units, corner radius, turn in degrees, colour.</summary>
public readonly record struct PicturePart(Vector2 Centre, Vector2 Size, float Corner, Color Color, float Angle = 0);

/// <summary>
/// Paints rounded boxes the way the soldier is drawn: flat colours lit from above, a dark outline round the
/// whole, and a faint light rim outside it so the picture reads on dark buttons.
/// </summary>
public static class PartPainter
{
    private static readonly Color Outline = new(0, 0, 0, 0.85f);
    private static readonly Color Rim = new(1, 1, 1, 0.22f);

    /// <summary>A picture <paramref name="units"/> wide and high, at <paramref name="pixelsPerUnit"/>; later parts lie on top.</summary>
    public static TextureData Paint(IReadOnlyList<PicturePart> parts, Vector2 units, int pixelsPerUnit)
    {
        int width = (int)MathF.Round(units.X * pixelsPerUnit), height = (int)MathF.Round(units.Y * pixelsPerUnit);
        float px = 1f / pixelsPerUnit;
        float outline = 2.2f * px, rim = 1.6f * px;
        return TextureData.Generate(width, height, (x, y) =>
        {
            var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
            float union = float.MaxValue;
            var body = Color.Clear;
            float bodyCover = 0;
            foreach (var part in parts)
            {
                float d = Distance(part, p, out float down);
                union = MathF.Min(union, d);
                float cover = Math.Clamp(0.5f - d / px, 0, 1);
                if (cover <= 0) continue;
                // A seam where a part's edge lies over another, and light from above.
                var shaded = Color.Lerp(part.Color, Color.White, 0.28f * (1 - down));
                shaded = Color.Lerp(shaded, Color.Lerp(part.Color, Color.Black, 0.45f), Math.Clamp(1 + d / (1.4f * px), 0, 1) * 0.8f);
                body = Color.Lerp(body, shaded, cover);
                bodyCover = MathF.Max(bodyCover, cover);
            }
            var ring = Color.Lerp(Rim, Outline, Math.Clamp((outline - union) / px + 0.5f, 0, 1));
            float ringCover = Math.Clamp((outline + rim - union) / px + 0.5f, 0, 1) * ring.A;
            var under = ring.WithAlpha(1);
            var c = Color.Lerp(under, body.WithAlpha(1), bodyCover);
            float alpha = bodyCover + (1 - bodyCover) * ringCover;
            return alpha <= 0 ? Color.Clear : c.WithAlpha(alpha);
        });
    }

    /// <summary>Signed distance to the part's edge (negative inside); <paramref name="down"/> runs 0 at its top to 1 at its bottom.</summary>
    private static float Distance(in PicturePart part, Vector2 p, out float down)
    {
        float a = -part.Angle * MathF.PI / 180;
        var local = p - part.Centre;
        local = new Vector2(local.X * MathF.Cos(a) - local.Y * MathF.Sin(a), local.X * MathF.Sin(a) + local.Y * MathF.Cos(a));
        var half = part.Size / 2;
        float r = MathF.Min(part.Corner, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(local) - half + new Vector2(r);
        down = Math.Clamp((local.Y + half.Y) / part.Size.Y, 0, 1);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }
}
