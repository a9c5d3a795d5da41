/*
 * Tests line breaking, alignment, baselines and overflow on text whose widths can be worked out by
 * hand. Parsed markup goes straight into a layout with the headless measurer, so no font is
 * involved; only the last test goes through a label, to see when its layout is built anew.
 * Positions count down from the top of the box.
 */
using System.Numerics;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Engine.Tests.UI;

/// <summary>Headless measuring: every character is half the size wide, lines are 1.2 sizes apart.</summary>
public class TextLayoutTests
{
    private static TextLayout Lay(string markup, float width, float height = float.PositiveInfinity, TextStyle? style = null)
    {
        var layout = new TextLayout();
        layout.Build(RichText.Parse(markup), style ?? new TextStyle(20), new Vector2(width, height), HeadlessTextMeasurer.Instance);
        return layout;
    }

    /// <summary>Each line's text, joined by "|".</summary>
    private static string Lines(TextLayout layout)
    {
        // Segments with the same Y belong to one line, and the sorted keys put lines in order from
        // the top. A blank line has no segment and so does not appear. The space left at a wrap is
        // trimmed off.
        var lines = new SortedDictionary<float, string>();
        foreach (var s in layout.Segments) lines[s.Y] = lines.GetValueOrDefault(s.Y, "") + s.Chars.ToString();
        return string.Join("|", lines.Values.Select(l => l.TrimEnd()));
    }

    /// <summary>
    /// At 80 wide "one two" takes 70 and fits, while the whole text needs 130. At 30 only three
    /// characters fit, so "three" splits. "WARNING" is 70 wide and stays together, although its
    /// style changes halfway.
    /// </summary>
    [Theory]
    [InlineData("one two three", 200, "one two three")]
    [InlineData("one two three", 80, "one two|three")]
    [InlineData("one two three", 30, "one|two|thr|ee")]
    [InlineData("ab\r\n\r\ncd", 200, "ab|cd")]
    [InlineData("<b>WARN</b>ING now", 75, "WARNING|now")]
    public void Words_wrap_at_spaces_and_long_words_split(string markup, float width, string expected)
    {
        Assert.Equal(expected, Lines(Lay(markup, width)));
    }

    [Fact]
    public void Blank_lines_keep_their_height()
    {
        var layout = Lay("ab\r\n\r\ncd", 200);
        // The blank line, absent from the joined text, is counted here: 3 lines of 24 make 72.
        Assert.Equal(3, layout.LineCount);
        Assert.Equal(3 * 24, layout.Height, 3);
    }

    [Theory]
    [InlineData(Alignment.TopLeft, 0, 2)]
    [InlineData(Alignment.Center, 70, 40)]
    [InlineData(Alignment.BottomRight, 140, 78)]
    public void Alignment_places_the_line_and_the_block(Alignment alignment, float x, float y)
    {
        // "abcdef" at size 20 is 60 wide in a line 24 high, its glyphs 2 below the line's top, in a 200x100 box.
        var layout = Lay("abcdef", 200, 100, new TextStyle(20, Alignment: alignment));
        // Centred, the line starts at (200 - 60) / 2 = 70 and its glyphs at (100 - 24) / 2 + 2 =
        // 40. At the bottom right that becomes 200 - 60 = 140 and 100 - 24 + 2 = 78.
        Assert.Equal(x, layout.Segments[0].X, 3);
        Assert.Equal(y, layout.Segments[0].Y, 3);
    }

    [Fact]
    public void A_smaller_run_sits_on_the_line_baseline()
    {
        var layout = Lay("<size=40>Big</size>small", 500);
        // The largest run sets the line's height, 40 * 1.2 = 48, which leaves 4 above its glyphs.
        // The smaller run moves down by the difference in ascent, so both stand on one baseline.
        Assert.Equal(4, layout.Segments[0].Y, 3);
        Assert.Equal(4 + (40 - 20) * TextLayout.AscentRatio, layout.Segments[1].Y, 3);
        Assert.Equal(48, layout.Height, 3);
    }

    /// <summary>
    /// The ellipsis needs a place of its own among the 11. Unwrapped, ten characters are left for
    /// text, and the space at their end goes too, giving "aaaa bbbb…".
    /// </summary>
    [Theory]
    [InlineData(TextOverflow.Visible, true, "aaaa bbbb|cccc dddd|eeee", false)]
    [InlineData(TextOverflow.Truncate, true, "aaaa bbbb|cccc dddd", true)]
    [InlineData(TextOverflow.Ellipsis, true, "aaaa bbbb|cccc dddd…", true)]
    [InlineData(TextOverflow.Truncate, false, "aaaa bbbb c", true)]
    [InlineData(TextOverflow.Ellipsis, false, "aaaa bbbb…", true)]
    public void Overflow_leaves_out_what_does_not_fit(TextOverflow overflow, bool wrap, string expected, bool truncated)
    {
        // 110 wide fits 11 characters; 50 high fits two lines of 24.
        var layout = Lay("aaaa bbbb cccc dddd eeee", 110, 50, new TextStyle(20, WordWrap: wrap, Overflow: overflow));
        Assert.Equal(expected, Lines(layout));
        Assert.Equal(truncated, layout.Truncated);
    }

    [Fact]
    public void A_label_keeps_its_layout_until_something_changes()
    {
        var ui = new UiHarness();
        var label = ui.Build(c => Ui.Label(c, "L", "<color=lime>hello</color> world").Place(Alignment.Center, Vector2.Zero, new(400, 100)));
        var first = label.Layout;
        // Kept apart from the layout object, so that a rebuild inside that same object would also
        // be noticed.
        var segment = first.Segments[0];
        Assert.Same(first, label.Layout);
        Assert.Equal(segment, label.Layout.Segments[0]);
        Assert.Equal("hello world", label.PlainText);

        label.Text = "bye";
        Assert.Equal("bye", label.Layout.Segments[0].Chars.ToString());
        label.FontSize = 40;
        // Three characters of half of 40 make 60, and one line is 40 * 1.2 = 48 high, so a new
        // font size alone rebuilds the layout.
        Assert.Equal(60, label.Layout.Width, 3);
        Assert.Equal(new Vector2(60, 48), label.PreferredSize());
    }
}
