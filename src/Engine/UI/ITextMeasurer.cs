namespace Dunmarrow.Engine.UI;

/// <summary>
/// Widths of text at a size, in the same units as the size (canvas units for the UI). Widths must add
/// up: the width of a text equals the sum of the widths of its pieces, so layout can measure runs apart.
/// </summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance from one line's top to the next one's.</summary>
    float LineHeight(float fontSize);
}
