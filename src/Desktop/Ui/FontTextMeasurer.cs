using System.Text;
using Dunmarrow.Engine.UI;
using Raylib_cs;

namespace Dunmarrow.Desktop.Ui;

/// <summary>
/// Text widths from the fonts' own glyph advances, so the UI's wrapping, alignment and caret match
/// what is drawn. Drawing places each glyph by the same advances.
/// </summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    public const float LineSpacing = 1.2f;

    private readonly Advances regular;
    private readonly Advances bold;

    public FontTextMeasurer(FontSet fonts)
    {
        // The built-in bitmap font has no spacing of its own; a tenth of the size keeps it readable.
        float extra = fonts.IsFallback ? 0.1f : 0f;
        regular = new Advances(fonts.Measuring(false), extra);
        bold = new Advances(fonts.Measuring(true), extra);
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool isBold)
    {
        var table = isBold ? bold : regular;
        float sum = 0;
        foreach (var rune in text.EnumerateRunes()) sum += table.Of(rune.Value);
        return sum * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>Advance of one character for a font size of 1.</summary>
    public float Advance(int codepoint, bool isBold) => (isBold ? bold : regular).Of(codepoint);

    private sealed class Advances
    {
        private readonly Dictionary<int, float> table = [];
        private readonly float fallback;
        private readonly float space;

        public unsafe Advances(Font font, float extra)
        {
            float size = Math.Max(1, font.BaseSize);
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                float advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
                table[g.Value] = advance / size + extra;
            }
            fallback = table.GetValueOrDefault('?', 0.5f);
            space = table.GetValueOrDefault(' ', 0.3f);
        }

        public float Of(int codepoint)
        {
            if (codepoint == '\t') return space * 4;
            return table.TryGetValue(codepoint, out var a) ? a : fallback;
        }
    }

    /// <summary>Whether a character leaves only space (nothing to draw).</summary>
    public static bool IsBlank(Rune r) => r.Value is ' ' or '\t' or 0xA0;
}
