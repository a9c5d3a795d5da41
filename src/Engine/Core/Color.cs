/*
 * Holds a colour as four floats and converts it to and from 8-bit channels and hex text.
 */
using System.Globalization;

namespace Dunmarrow.Engine;

/// <summary>An RGBA colour with channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps t within the two ends, so 1.5 gives b rather than a colour beyond it.
        t = Math.Clamp(t, 0, 1);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' optional).</summary>
    public static bool TryParseHex(string text, out Color color) => TryParseHex(text.AsSpan(), out color);

    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        var s = text.StartsWith('#') ? text[1..] : text;
        // On failure the caller gets false and the default colour, with all channels 0.
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits carry no alpha, so they shift up one byte and become opaque: FF8000 turns
        // into FF8000FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>
    /// Rounds, then clamps before the cast, so 0.5 gives 128 and 1.2 gives 255 instead of
    /// overflowing the byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
