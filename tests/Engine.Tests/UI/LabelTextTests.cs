/*
 * Holds a label to one result whichever way its text arrives: assigned as a string, copied from
 * characters, or put on top of what is there. Most tests feed two labels, or a label and a plain
 * string built alongside, and compare the raw text and the drawn segments. The later tests work
 * with a feed of lines, where room is reserved first and old lines fall off the bottom.
 */
using System.Numerics;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Engine.Tests.UI;

/// <summary>A label's text set from reused characters reads, parses and lays out as the same text set as a string.</summary>
public class LabelTextTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no label or canvas carries
    /// over between cases.
    /// </summary>
    private readonly UiHarness ui = new();

    private Label NewLabel() => ui.Build(c => Ui.Label(c, "Readout", ""));

    /// <summary>Each segment's characters with its colour and boldness, in order.</summary>
    private static string Drawn(Label label)
    {
        // The box is the same 400 by 200 for all labels, so two labels with equal text wrap at the
        // same places. A plain "12:00" comes out as "12:00::False": its characters, an empty
        // colour and not bold.
        var layout = label.LayoutIn(new Vector2(400, 200));
        return string.Join("|", layout.Segments.Select(s => $"{s.Chars}:{s.Color?.R8}:{s.Bold}"));
    }

    [Theory]
    [InlineData("04:59")]
    [InlineData("FFA\nWaiting")]
    [InlineData("<color=red>12</color>/<b>90</b>")]
    [InlineData("<size=30>x</size> <color=#00FF00>y</color> <noparse><b></noparse>")]
    [InlineData("a very long line of text that has to grow the parser's buffer well past its first size of sixty-four characters")]
    public void Characters_and_a_string_give_the_same_label(string text)
    {
        var fromString = NewLabel();
        fromString.Text = text;
        var fromChars = NewLabel();
        // The label first holds and lays out another text, so the second SetText has to replace
        // both the characters and a layout already built.
        fromChars.SetText("stale text first".AsSpan());
        Drawn(fromChars);
        fromChars.SetText(text.AsSpan());

        Assert.Equal(Drawn(fromString), Drawn(fromChars));
        Assert.Equal(text, fromChars.Text);
        // The length counts the markup too, while PlainText on the next line is without it.
        Assert.Equal(text.Length, fromChars.TextLength);
        Assert.Equal(fromString.PlainText, fromChars.PlainText);
    }

    [Fact]
    public void Writing_over_the_callers_buffer_leaves_the_label_as_set_and_only_a_change_counts()
    {
        var label = NewLabel();
        var buffer = "12:00".ToCharArray();
        label.SetText(buffer);
        int version = label.TextVersion;
        "99:99".CopyTo(buffer);
        // The layout is first asked for after the caller's array has changed, so it can only be
        // right if the label kept its own characters.
        Assert.Equal("12:00::False", Drawn(label));

        // Equal text leaves the version alone by either route, even when a string is compared with
        // text that came from characters.
        label.SetText("12:00".AsSpan());
        label.Text = "12:00";
        Assert.Equal(version, label.TextVersion);

        // One character replaces five, so a layout that still read the old length would show
        // leftovers of "12:00".
        label.SetText("7".AsSpan());
        Assert.Equal(version + 1, label.TextVersion);
        Assert.Equal("7::False", Drawn(label));
        label.Text = "7";
        Assert.Equal(version + 1, label.TextVersion);
    }

    [Fact]
    public void Lines_put_on_top_keep_the_older_lines_below_them_in_order()
    {
        var feed = NewLabel();
        feed.Text = "<b>first</b>\n";
        var expected = feed.Text;
        // Ten lines of 26 characters and thirty of 27 go on top of the first 13, 1083 in all, so
        // the text far outgrows what it began with.
        for (int i = 0; i < 40; i++)
        {
            string line = $"<color=red>line {i}</color>\n";
            feed.Prepend(line);
            expected = line + expected;
        }
        Assert.Equal(expected, feed.Text);
        var fromString = NewLabel();
        fromString.Text = expected;
        Assert.Equal(Drawn(fromString), Drawn(feed));

        // Emptying the label must also forget the prepended characters, or they would show up
        // again below "only".
        feed.Text = "";
        feed.Prepend("only\n");
        Assert.Equal("only\n", feed.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Room_made_up_front_keeps_the_text_whether_it_lives_in_the_buffer_or_a_string(bool fromBuffer)
    {
        var feed = NewLabel();
        if (fromBuffer) feed.SetText("kept\n");
        else feed.Text = "kept\n";
        feed.Reserve(1024);
        Assert.Equal("kept\n", feed.Text);
        feed.Prepend("new\n");
        Assert.Equal("new\nkept\n", feed.Text);
        feed.Text = "";
        // The second reservation is smaller than the first and made on an empty label; the six
        // characters of "again\n" fit in it.
        feed.Reserve(8);
        feed.Prepend("again\n");
        Assert.Equal("again\n", feed.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lines_past_the_room_drop_whole_from_the_bottom_and_the_buffer_never_grows(bool startsAsString)
    {
        const int room = 100;
        var feed = NewLabel();
        if (startsAsString) feed.Text = "<b>oldest</b>\n";
        else feed.SetText("<b>oldest</b>\n");
        feed.Reserve(room);
        // Room for 256 entries covers the 201 that are added, so the list itself never grows and
        // allocates inside the measured stretch.
        var lines = new List<string>(256) { "<b>oldest</b>\n" };
        long before = 0;
        for (int i = 0; i < 200; i++)
        {
            // From the second line on, once the code has run: the label's own work is what is counted.
            if (i == 1) before = GC.GetAllocatedBytesForCurrentThread();
            // Lines of unequal lengths, so the cut falls at many different places.
            string line = Lines[i % Lines.Length];
            feed.PrependLines(line, room);
            lines.Insert(0, line);
        }
        // Read before the checks below, because joining the lines and formatting messages allocate
        // on this same thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        string text = feed.Text;
        Assert.True(text.Length <= room, $"{text.Length} characters");
        Assert.EndsWith("\n", text);
        // The newest lines, as many as fit, in order: the feed is the top of the full feed cut at a line.
        string full = string.Concat(lines);
        Assert.StartsWith(text, full);
        Assert.Equal('\n', full[text.Length - 1]);
        // Either nothing was dropped or the next line would not have fitted. Here the last four
        // lines take 40 + 2 + 21 + 21 = 84 characters, and the next one of 40 would make 124, over
        // the room of 100.
        Assert.True(full.Length == text.Length || text.Length + full[text.Length..].IndexOf('\n') + 1 > room);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Ready-made strings of 21, 21, 2 and 40 characters; building them inside the loop would count
    /// as allocation.
    /// </summary>
    private static readonly string[] Lines = ["<color=red>a</color>\n", "<b>bravo charlie</b>\n", "x\n", "<color=white>delta echo foxtrot</color>\n"];

    [Fact]
    public void A_line_longer_than_the_room_is_kept_whole_without_the_older_lines()
    {
        var feed = NewLabel();
        feed.PrependLines("old\n", 8);
        // These 17 characters exceed the room of 8 and still stay whole. The next line of 4 fits,
        // so the long one is then dropped.
        feed.PrependLines("much longer line\n", 8);
        Assert.Equal("much longer line\n", feed.Text);
        feed.PrependLines("new\n", 8);
        Assert.Equal("new\n", feed.Text);
    }
}
