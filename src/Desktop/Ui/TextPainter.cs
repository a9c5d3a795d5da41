using System.Numerics;
using Dunmarrow.Engine.UI;
using Raylib_cs;
using EColor = Dunmarrow.Engine.Color;

namespace Dunmarrow.Desktop.Ui;

/// <summary>
/// Draws laid-out text glyph by glyph, each placed by the measurer's advances so drawing agrees with
/// the layout. Sizes and positions arrive in layout units and are scaled to pixels.
/// </summary>
internal sealed class TextPainter(FontSet fonts, FontTextMeasurer measurer)
{
    /// <param name="topLeft">Window pixel of the layout box's top-left corner.</param>
    /// <param name="pixelsPerUnit">Window pixels per layout unit on each axis.</param>
    public void Draw(TextLayout layout, Vector2 topLeft, Vector2 pixelsPerUnit, EColor baseColor, EColor tint, float alpha)
    {
        var segments = layout.Segments;
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            var color = s.Color is { } own ? own with { A = own.A * baseColor.A } : baseColor;
            var c = Graphic.Multiply(color, tint, alpha).ToRaylib();
            if (c.A == 0) continue;
            var at = new Vector2(topLeft.X + s.X * pixelsPerUnit.X, topLeft.Y + s.Y * pixelsPerUnit.Y);
            Run(s.Chars, at, s.Size, s.Bold, pixelsPerUnit, c);
        }
    }

    /// <summary>One line in one style; returns the pen position after it.</summary>
    public float Run(ReadOnlySpan<char> text, Vector2 at, float size, bool bold, Vector2 pixelsPerUnit, Raylib_cs.Color color)
    {
        float px = size * pixelsPerUnit.Y;
        var font = fonts.Pick(bold, px);
        float x = at.X;
        float y = MathF.Round(at.Y);
        foreach (var rune in text.EnumerateRunes())
        {
            if (!FontTextMeasurer.IsBlank(rune)) Raylib.DrawTextCodepoint(font, rune.Value, new Vector2(x, y), px, color);
            x += measurer.Advance(rune.Value, bold) * size * pixelsPerUnit.X;
        }
        return x;
    }
}
