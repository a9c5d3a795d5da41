namespace Dunmarrow.Engine.UI;

/// <summary>
/// A stretch of text in one style, or a line break. A null colour or size means the label's own.
/// </summary>
public readonly record struct RichTextRun(string Text, Color? Color, bool Bold, float? Size, bool IsLineBreak = false)
{
    public static RichTextRun LineBreak { get; } = new("", null, false, null, true);
}
