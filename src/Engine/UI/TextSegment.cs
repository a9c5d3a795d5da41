namespace Dunmarrow.Engine.UI;

/// <summary>
/// A piece of one line in one style, ready to draw: characters [Start, Start+Length) of Source.
/// X runs from the layout box's left edge; Y is the top of the piece's glyph box (a square of its size
/// per character height), measured downwards from the box's top edge. A null colour means the label's own.
/// </summary>
public readonly record struct TextSegment(ReadOnlyMemory<char> Source, int Start, int Length, float X, float Y, float Width, float Size, bool Bold, Color? Color)
{
    public ReadOnlySpan<char> Chars => Source.Span.Slice(Start, Length);
    public bool IsBlank => Chars.Trim().IsEmpty;
}
