namespace Dunmarrow.Engine.UI;

/// <summary>
/// Fixed-pitch estimate used without a window: every character is half the font size wide (bold a
/// little wider), lines are 1.2 sizes apart. Close enough to a sans-serif face for layout decisions.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float Advance = 0.5f;
    public const float BoldAdvance = 0.55f;
    public const float LineSpacing = 1.2f;

    public static readonly HeadlessTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        int count = 0;
        foreach (char c in text) if (!char.IsLowSurrogate(c)) count++;
        return count * fontSize * (bold ? BoldAdvance : Advance);
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
