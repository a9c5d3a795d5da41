using System.Globalization;
using System.Numerics;

namespace Dunmarrow.Game;

/// <summary>Angles in degrees, counter-clockwise from the +x axis, and the unit vectors they point along.</summary>
public static class VectorHelper
{
    private const float DegToRad = MathF.PI / 180f;

    public static Vector2 GetVectorFromAngle(float degrees)
    {
        float r = degrees * DegToRad;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>The direction's angle in [0, 360); a direction shorter than 0.00001 counts as 0.</summary>
    public static float GetAngleFromVector(Vector2 direction)
    {
        if (direction.Length() < 0.00001f) return 0;
        var n = Vector2.Normalize(direction);
        float degrees = MathF.Atan2(n.Y, n.X) / DegToRad;
        if (degrees < 0) degrees += 360;
        return degrees >= 360 ? degrees - 360 : degrees;
    }

    /// <summary>
    /// The vector's own text form ("&lt;x, y&gt;" in the current culture), built straight into the one
    /// string it returns rather than through a string per component.
    /// </summary>
    public static string Text(Vector2 v)
    {
        Span<char> text = stackalloc char[MaxTextLength];
        return new string(text[..Write(v, text)]);
    }

    /// <summary>Room for <see cref="Text"/> of any vector.</summary>
    public const int MaxTextLength = 96;

    /// <summary>Writes <see cref="Text"/> into <paramref name="into"/> (at least <see cref="MaxTextLength"/> long) and returns its length.</summary>
    public static int Write(Vector2 v, Span<char> into)
    {
        var culture = CultureInfo.CurrentCulture;
        string separator = NumberFormatInfo.GetInstance(culture).NumberGroupSeparator;
        // Piece by piece: the interpolated form boxes its numbers until the method is compiled fully,
        // and this one runs only a few times a second.
        int n = 0;
        if (!Put("<", into, ref n) || !v.X.TryFormat(into[n..], out int x, default, culture)) return 0;
        n += x;
        if (!Put(separator, into, ref n) || !Put(" ", into, ref n) || !v.Y.TryFormat(into[n..], out int y, default, culture)) return 0;
        n += y;
        return Put(">", into, ref n) ? n : 0;
    }

    private static bool Put(string text, Span<char> into, ref int at)
    {
        if (!text.AsSpan().TryCopyTo(into[at..])) return false;
        at += text.Length;
        return true;
    }
}
