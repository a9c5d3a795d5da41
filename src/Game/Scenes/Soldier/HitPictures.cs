using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes.Soldier;

/// <summary>The pictures of a hit taken: the flash around the screen's edge and the chevrons toward the shooter.</summary>
public static class HitPictures
{
    public const int ChevronSteps = 16;
    private const int ChevronSize = 48;

    /// <summary>White, clear in the middle and solid toward the edges; the overlay's colour tints it.</summary>
    public static TextureData EdgeFlash() => TextureData.Generate(128, 72, (x, y) =>
    {
        // Distance from the nearer edge, as a share of half the side, on each axis.
        float dx = MathF.Min(x + 0.5f, 128 - x - 0.5f) / 64f;
        float dy = MathF.Min(y + 0.5f, 72 - y - 0.5f) / 36f;
        float edge = 1 - MathF.Min(dx, dy);
        float alpha = Math.Clamp((edge - 0.72f) / 0.28f, 0, 1);
        return new Color(1, 1, 1, alpha * alpha);
    });

    /// <summary>Chevrons pointing up, then turned clockwise by a sixteenth of a turn each.</summary>
    public static TextureData[] Chevrons() => [.. Enumerable.Range(0, ChevronSteps).Select(i => Chevron(i * 2 * MathF.PI / ChevronSteps))];

    private static TextureData Chevron(float turn) => TextureData.Generate(ChevronSize, ChevronSize, (x, y) =>
    {
        // Into the chevron's own frame: y up, pointing along +y, turned back by the chevron's angle.
        var p = new Vector2(x + 0.5f - ChevronSize / 2f, ChevronSize / 2f - y - 0.5f) / (ChevronSize / 2f);
        float c = MathF.Cos(turn), s = MathF.Sin(turn);
        var q = new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
        // Two arms meeting at the tip (0, 0.8), a band 0.28 thick below the line |x| + y = 0.8.
        float below = 0.8f - (MathF.Abs(q.X) + q.Y);
        bool inside = below >= 0 && below <= 0.32f && MathF.Abs(q.X) <= 0.75f;
        return inside ? Color.White : Color.Clear;
    });
}
