/*
 * Turns styled runs into positioned segments, with each line held as an index range over one
 * shared segment list. Build resets the state, then AddRun splits every run into stretches of
 * spaces and of other characters, appending segments at the pen position x and closing lines as
 * the width runs out. Measuring, overflow and positioning follow in that order, because overflow
 * needs line heights and alignment needs the widths left after cutting. Until the last step a
 * segment's X counts from its line's start and its Y is 0.
 */
using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// Breaks rich-text runs into lines inside a box and places each piece: word wrap at spaces (a word
/// longer than the line is split between characters), hard breaks, alignment of each line and of the
/// block, and overflow. Reused between builds so a label that does not change allocates nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Share of a glyph box above the baseline; smaller runs sit on the line's baseline.</summary>
    public const float AscentRatio = 0.8f;

    private const string EllipsisText = "…";
    /// <summary>
    /// Slack for rounding in summed widths, so text that exactly fills the box is neither wrapped
    /// nor cut.
    /// </summary>
    private const float Epsilon = 0.01f;

    private readonly List<TextSegment> segments = [];
    private readonly List<Line> lines = [];

    private ITextMeasurer measurer = HeadlessTextMeasurer.Instance;
    private TextStyle style;
    private float maxWidth;
    private int lineStart;
    private float x;
    /// <summary>
    /// Stays true from one run to the next, so a word whose style changes midway is still wrapped
    /// as one piece, starting at wordStartSegment and wordStartX.
    /// </summary>
    private bool inWord;
    private int wordStartSegment;
    private float wordStartX;

    /// <summary>
    /// Covers segments [Start, End). Each line starts where the one before ends, so adding or
    /// removing segments in one line means shifting the ranges of all later ones.
    /// </summary>
    private struct Line
    {
        public int Start;
        public int End;
        public float Height;
        public float MaxSize;
        public float Width;
    }

    /// <summary>
    /// The live list, not a copy: the next Build clears and refills it.
    /// </summary>
    public IReadOnlyList<TextSegment> Segments => segments;
    public int LineCount => lines.Count;

    /// <summary>Width of the widest line, trailing spaces left out.</summary>
    public float Width { get; private set; }

    /// <summary>Height of the lines shown.</summary>
    public float Height { get; private set; }

    /// <summary>Whether overflow left some of the text out.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Lays the runs out in a box of the given size; an infinite height never truncates.</summary>
    public void Build(IReadOnlyList<RichTextRun> runs, TextStyle textStyle, Vector2 box, ITextMeasurer textMeasurer)
    {
        segments.Clear();
        lines.Clear();
        measurer = textMeasurer;
        style = textStyle;
        // Without wrapping the limit is infinite, so no width test in AddWord succeeds and only
        // hard breaks end a line.
        maxWidth = style.WordWrap ? MathF.Max(0, box.X) : float.PositiveInfinity;
        lineStart = 0;
        x = 0;
        inWord = false;
        Truncated = false;
        Width = Height = 0;
        if (runs.Count == 0) return;

        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.IsLineBreak) EndLine();
            else AddRun(run);
        }
        // Closes the line still open, even an empty one: text that ends in a hard break gets an
        // empty last line.
        EndLine();
        Measure();
        ApplyOverflow(box);
        Position(box);
    }

    private void AddRun(in RichTextRun run)
    {
        var memory = run.Chars;
        var text = memory.Span;
        float size = run.Size ?? style.FontSize;
        bool bold = run.Bold || style.Bold;
        int i = 0;
        while (i < text.Length)
        {
            bool space = IsSpace(text[i]);
            int j = i + 1;
            while (j < text.Length && IsSpace(text[j]) == space) j++;
            if (space)
            {
                // Spaces are added with no width check, so they may hang past the edge; the word
                // after them is what wraps.
                Append(memory, i, j - i, size, bold, run.Color);
                inWord = false;
            }
            else
            {
                AddWord(memory, i, j - i, size, bold, run.Color);
            }
            i = j;
        }
    }

    private void AddWord(ReadOnlyMemory<char> text, int start, int length, float size, bool bold, Color? color)
    {
        float w = measurer.MeasureWidth(text.Span.Slice(start, length), size, bold);
        if (!inWord)
        {
            wordStartSegment = segments.Count;
            wordStartX = x;
            inWord = true;
        }
        // The whole word moves down only if something visible stands before it on the line. After
        // leading spaces alone it stays and is split in place, which avoids leaving a blank line.
        if (x + w > maxWidth + Epsilon && HasInk(lineStart, wordStartSegment)) BreakBefore(wordStartSegment, wordStartX);
        // Reached with a width still too large only when the word cannot fit whole, so it is split
        // between characters, one line per pass.
        while (length > 0 && x + w > maxWidth + Epsilon)
        {
            int fit = FitChars(text, start, length, size, bold, maxWidth - x);
            // No character fits behind what is already on the line, so the rest is tried again on
            // an empty one.
            if (fit == 0 && x > 0)
            {
                EndLine();
            }
            else
            {
                // On an empty line at least one character is taken even if it is too wide;
                // otherwise a box of width 0 would loop forever.
                fit = Math.Max(fit, CharLength(text.Span, start));
                Append(text, start, fit, size, bold, color);
                EndLine();
                start += fit;
                length -= fit;
            }
            w = measurer.MeasureWidth(text.Span.Slice(start, length), size, bold);
            wordStartSegment = segments.Count;
            wordStartX = 0;
            inWord = true;
        }
        if (length > 0) Append(text, start, length, size, bold, color);
    }

    /// <summary>
    /// Counts the chars that fit by adding up single character widths; a surrogate pair is measured
    /// and taken as a unit.
    /// </summary>
    private int FitChars(ReadOnlyMemory<char> text, int start, int length, float size, bool bold, float available)
    {
        float used = 0;
        int i = 0;
        while (i < length)
        {
            int n = CharLength(text.Span, start + i);
            float w = measurer.MeasureWidth(text.Span.Slice(start + i, Math.Min(n, length - i)), size, bold);
            if (used + w > available + Epsilon) break;
            used += w;
            i += n;
        }
        return Math.Min(i, length);
    }

    private void Append(ReadOnlyMemory<char> text, int start, int length, float size, bool bold, Color? color)
    {
        float w = measurer.MeasureWidth(text.Span.Slice(start, length), size, bold);
        // The segment refers to the run's own memory, so it is valid only as long as those
        // characters are.
        segments.Add(new TextSegment(text, start, length, x, 0, w, size, bold, color));
        x += w;
    }

    private void EndLine()
    {
        lines.Add(new Line { Start = lineStart, End = segments.Count });
        lineStart = segments.Count;
        x = 0;
        inWord = false;
    }

    /// <summary>Moves the word that no longer fits, and the pieces glued to it, onto a new line.</summary>
    private void BreakBefore(int segment, float atX)
    {
        lines.Add(new Line { Start = lineStart, End = segment });
        // Pieces of the word already placed slide back to the line's start. With the word begun at
        // 40 and x at 70, its first piece moves to 0 and x becomes 30.
        for (int k = segment; k < segments.Count; k++) segments[k] = segments[k] with { X = segments[k].X - atX };
        lineStart = segment;
        x -= atX;
        wordStartX = 0;
    }

    private bool HasInk(int from, int to)
    {
        for (int k = from; k < to; k++) if (!segments[k].IsBlank) return true;
        return false;
    }

    private void Measure()
    {
        for (int li = 0; li < lines.Count; li++) lines[li] = Measured(lines[li]);
    }

    /// <summary>
    /// Blank segments count towards the height but not the width, so trailing spaces don't affect
    /// alignment, while inner ones count through the X of the word after them. A line without
    /// segments takes the label's font size.
    /// </summary>
    private Line Measured(Line line)
    {
        float maxSize = 0, width = 0;
        for (int k = line.Start; k < line.End; k++)
        {
            var s = segments[k];
            maxSize = MathF.Max(maxSize, s.Size);
            if (!s.IsBlank) width = MathF.Max(width, s.X + s.Width);
        }
        line.MaxSize = maxSize > 0 ? maxSize : style.FontSize;
        line.Height = measurer.LineHeight(line.MaxSize) * style.LineSpacing;
        line.Width = width;
        return line;
    }

    private void ApplyOverflow(Vector2 box)
    {
        if (style.Overflow == TextOverflow.Visible) return;
        bool ellipsis = style.Overflow == TextOverflow.Ellipsis;
        if (float.IsFinite(box.Y))
        {
            float used = 0;
            int keep = 0;
            while (keep < lines.Count && (keep == 0 || used + lines[keep].Height <= box.Y + Epsilon))
            {
                used += lines[keep].Height;
                keep++;
            }
            if (keep < lines.Count)
            {
                Truncated = true;
                segments.RemoveRange(lines[keep].Start, segments.Count - lines[keep].Start);
                lines.RemoveRange(keep, lines.Count - keep);
                if (ellipsis) Cut(lines.Count - 1, box.X, true);
            }
        }
        if (!style.WordWrap && float.IsFinite(box.X))
        {
            for (int li = lines.Count - 1; li >= 0; li--)
                if (lines[li].Width > box.X + Epsilon) Cut(li, box.X, ellipsis);
        }
    }

    /// <summary>Shortens a line from its end until it (and an ellipsis, if asked) fits the width.</summary>
    private void Cut(int li, float width, bool ellipsis)
    {
        var line = lines[li];
        int before = line.End - line.Start;
        // Read before anything is removed, so the ellipsis keeps the style of the line's original
        // end.
        var styleOf = line.End > line.Start ? segments[line.End - 1] : new TextSegment(ReadOnlyMemory<char>.Empty, 0, 0, 0, 0, 0, style.FontSize, style.Bold, null);
        float ew = ellipsis ? measurer.MeasureWidth(EllipsisText, styleOf.Size, styleOf.Bold) : 0;
        // Drops one character or one blank segment per pass and measures again. With characters 10
        // wide, a line of 50, an ellipsis of 10 and a box of 45, two characters go: 30 + 10 fits.
        while (line.End > line.Start && line.Width + ew > width + Epsilon)
        {
            var last = segments[line.End - 1];
            int drop = last.Length > 0 ? LastCharLength(last.Source.Span, last.Start, last.Length) : 0;
            if (last.IsBlank || last.Length - drop <= 0)
            {
                segments.RemoveAt(line.End - 1);
                line.End--;
            }
            else
            {
                int length = last.Length - drop;
                float w = measurer.MeasureWidth(last.Source.Span.Slice(last.Start, length), last.Size, last.Bold);
                segments[line.End - 1] = last with { Length = length, Width = w };
            }
            line = Measured(line);
        }
        Truncated = true;
        if (ellipsis)
        {
            // The ellipsis is placed at the line's width, which leaves out trailing blanks, so
            // these must go first or it would overlap them.
            while (line.End > line.Start && segments[line.End - 1].IsBlank)
            {
                segments.RemoveAt(line.End - 1);
                line.End--;
            }
            segments.Insert(line.End, new TextSegment(EllipsisText.AsMemory(), 0, EllipsisText.Length, line.Width, 0, ew, styleOf.Size, styleOf.Bold, styleOf.Color));
            line.End++;
            line = Measured(line);
        }
        // Net change in segment count: losing two and gaining the ellipsis gives -1, and later
        // lines shift by that much.
        int delta = line.End - line.Start - before;
        lines[li] = line;
        for (int k = li + 1; k < lines.Count; k++)
        {
            var l = lines[k];
            l.Start += delta;
            l.End += delta;
            lines[k] = l;
        }
    }

    private void Position(Vector2 box)
    {
        float total = 0;
        for (int li = 0; li < lines.Count; li++) total += lines[li].Height;
        float h = style.Alignment.Horizontal(), v = style.Alignment.Vertical();
        // A vertical factor of 1 puts the block at the top and 0 at the bottom: a box of 100 with
        // 40 of text at 0.5 starts at 30. An infinite side gets no offset, and text larger than
        // the box gets a negative one unless the factor cancels it.
        float dy = float.IsFinite(box.Y) ? (box.Y - total) * (1 - v) : 0;
        float y = 0;
        float widest = 0;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float dx = float.IsFinite(box.X) ? (box.X - line.Width) * h : 0;
            for (int k = line.Start; k < line.End; k++)
            {
                var s = segments[k];
                // The glyph box of the line's largest run sits in the middle of the line; smaller runs share its baseline.
                float top = y + dy + (line.Height - line.MaxSize) / 2 + (line.MaxSize - s.Size) * AscentRatio;
                segments[k] = s with { X = s.X + dx, Y = top };
            }
            y += line.Height;
            widest = MathF.Max(widest, line.Width);
        }
        Width = widest;
        Height = total;
    }

    private static bool IsSpace(char c) => c is ' ' or '\t';

    private static int CharLength(ReadOnlySpan<char> text, int index) =>
        char.IsHighSurrogate(text[index]) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]) ? 2 : 1;

    /// <summary>
    /// Looks back no further than start, so a cut never takes half a surrogate pair or reads into
    /// the segment before.
    /// </summary>
    private static int LastCharLength(ReadOnlySpan<char> text, int start, int length) =>
        length >= 2 && char.IsLowSurrogate(text[start + length - 1]) && char.IsHighSurrogate(text[start + length - 2]) ? 2 : 1;
}
