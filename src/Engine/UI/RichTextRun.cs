namespace Dunmarrow.Engine.UI;

/// <summary>
/// A stretch of text in one style, or a line break. A null colour or size means the label's own. The
/// characters may live in a label's reusable buffer: they hold until that label's text changes.
/// </summary>
public readonly record struct RichTextRun(ReadOnlyMemory<char> Chars, Color? Color, bool Bold, float? Size, bool IsLineBreak = false)
{
    public static RichTextRun LineBreak { get; } = new(ReadOnlyMemory<char>.Empty, null, false, null, true);

    /// <summary>The characters as a new string (for tests and logs; drawing and layout read <see cref="Chars"/>).</summary>
    public string Text => Chars.ToString();
}
