/*
 * Checks text editing in an input field: caret, selection, clipboard, content filters, ending an
 * edit and scrolling. Make builds one 400 by 60 field and taps it, so each test starts with the
 * field already editing and receiving keys. Type, Key and Chord drive it through the harness;
 * tests that depend on what happens within one frame use the Simulate calls and Step themselves.
 * Copy and paste go through the clipboard of the test's own world input.
 */
using System.Numerics;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means no limit on the number of characters.
    /// </summary>
    private static (UiHarness, InputField) Make(ContentType type = ContentType.Standard, int limit = 0)
    {
        var h = new UiHarness();
        var field = h.Build(c => Ui.InputField(c, "IGN", "Your name", type, limit).Place(Alignment.Center, Vector2.Zero, new(400, 60)));
        h.Step();
        var centre = UiHarness.Centre(field);
        h.Down(0, centre);
        h.Up(0, centre);
        Assert.True(field.IsEditing);
        return (h, field);
    }

    [Fact]
    public void Typing_backspace_delete_and_caret_moves_edit_at_the_caret()
    {
        var (h, field) = Make();
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        h.Type("Soldr");
        h.Key(Key.Left);
        h.Type("ie");
        Assert.Equal("Soldier", field.Text);
        // Left puts the caret at 4, before the r, and the two typed letters move it on to 6.
        Assert.Equal(6, field.CaretPosition);
        h.Key(Key.Home);
        h.Key(Key.Delete);
        h.Key(Key.End);
        h.Key(Key.Backspace);
        Assert.Equal("oldie", field.Text);
        // One event is raised for each change of the text, not for each character: "ie" typed
        // together gives a single entry, and caret moves give none.
        Assert.Equal(["Soldr", "Soldier", "oldier", "oldie"], changes);
        Assert.True(h.World.Ui.WantsKeyboard);
    }

    [Fact]
    public void Paste_inserts_at_the_caret_without_line_breaks()
    {
        var (h, field) = Make();
        h.Type("AB");
        h.Key(Key.Left);
        // Both characters of the line break are dropped, so two characters go in and the caret
        // moves from 1 to 3.
        h.World.Input.Clipboard.SetText("x\r\ny");
        h.Chord(Key.LeftControl, Key.V);
        Assert.Equal("Axy" + "B", field.Text);
        Assert.Equal(3, field.CaretPosition);
    }

    [Fact]
    public void Fast_key_presses_are_not_lost_eight_backspaces_in_one_frame_delete_eight_characters_in_order_with_the_typing()
    {
        var (h, field) = Make();
        h.Type("Sergeant Marrow");
        var input = h.World.Input;
        for (int i = 0; i < 8; i++)
        {
            input.SimulateKey(Key.Backspace, true);
            input.SimulateKey(Key.Backspace, false);
        }
        // Keys and text must be replayed in the order they arrived. Eight deletions leave
        // "Sergean", "ab" is added, one Backspace takes the b, and c follows. Handling all keys
        // before all text, or the reverse, would give another result.
        input.SimulateText("ab");
        input.SimulateKey(Key.Backspace, true);
        input.SimulateKey(Key.Backspace, false);
        input.SimulateText("c");
        h.Step();
        Assert.Equal("Sergeanac", field.Text);
    }

    [Fact]
    public void Select_all_copy_cut_and_paste_work_as_on_the_desktop()
    {
        var (h, field) = Make();
        var clipboard = h.World.Input.Clipboard;
        h.Type("Anvil");
        h.Chord(Key.LeftControl, Key.A);
        Assert.Equal("Anvil", field.SelectedText);
        h.Chord(Key.LeftControl, Key.C);
        Assert.Equal("Anvil", clipboard.GetText());
        // Typing replaces the selection; pasting twice doubles what was copied.
        h.Type("Z");
        h.Chord(Key.LeftControl, Key.V);
        h.Chord(Key.LeftControl, Key.V);
        Assert.Equal("ZAnvilAnvil", field.Text);
        // Shift and an arrow select; cutting takes the selection away and keeps it.
        h.Chord(Key.LeftShift, Key.Home);
        // Shift+Home selects from the end back to 0 with the moving side at the start, so
        // Shift+Right shrinks the selection by one and leaves out the Z.
        h.Chord(Key.LeftShift, Key.Right);
        Assert.Equal("AnvilAnvil", field.SelectedText);
        h.Chord(Key.LeftControl, Key.X);
        Assert.Equal("Z", field.Text);
        Assert.Equal("AnvilAnvil", clipboard.GetText());
        // Copying with nothing selected leaves the clipboard alone; Backspace removes a whole selection.
        h.Chord(Key.LeftControl, Key.C);
        Assert.Equal("AnvilAnvil", clipboard.GetText());
        h.Chord(Key.LeftControl, Key.V);
        h.Chord(Key.LeftControl, Key.A);
        h.Key(Key.Backspace);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void A_masked_field_shows_one_mask_per_character_and_never_copies_or_cuts_its_secret()
    {
        var (h, field) = Make();
        field.Masked = true;
        var clipboard = h.World.Input.Clipboard;
        clipboard.SetText("before");
        h.Type("hunter22");
        Assert.Equal("********", field.DisplayText);
        Assert.Equal("hunter22", field.Text);
        h.Chord(Key.LeftControl, Key.A);
        h.Chord(Key.LeftControl, Key.C);
        // Cutting is refused as a whole: the clipboard is left alone, and the selected text is not
        // deleted either, since it could not be pasted back.
        h.Chord(Key.LeftControl, Key.X);
        Assert.Equal(("before", "hunter22"), (clipboard.GetText(), field.Text));
        // The caret sits after the masks as drawn, not after the hidden text's own width.
        Assert.Equal(h.World.Ui.TextMeasurer.MeasureWidth("********", field.FontSize, false), field.CaretOffset);
    }

    [Fact]
    public void A_paste_over_a_selection_is_judged_without_it_and_a_refused_one_keeps_the_selection()
    {
        var (h, field) = Make(ContentType.IntegerNumber, limit: 3);
        h.Type("123");
        h.Chord(Key.LeftControl, Key.A);
        // None of these characters passes the integer filter, so the paste has nothing to insert
        // and must not delete the selection first.
        h.World.Input.Clipboard.SetText("abc");
        h.Chord(Key.LeftControl, Key.V);
        Assert.Equal("123", field.Text);
        Assert.Equal("123", field.SelectedText);
        // The field is already full at three characters and starts with a digit; "-45" fits only
        // when the selected text is left out of both the length and the minus check.
        h.World.Input.Clipboard.SetText("-45");
        h.Chord(Key.LeftControl, Key.V);
        Assert.Equal("-45", field.Text);
        Assert.False(field.HasSelection);
    }

    /// <summary>
    /// Each row gives type, limit, input and result. In "-12-3a4" the second minus and the a are
    /// dropped one by one while the rest is kept, and Alphanumeric refuses the é as well as the
    /// signs.
    /// </summary>
    public static TheoryData<ContentType, int, string, string> Filters => new()
    {
        { ContentType.Standard, 5, "Commander", "Comma" },
        { ContentType.IntegerNumber, 0, "-12-3a4", "-1234" },
        { ContentType.IntegerNumber, 0, "5-", "5" },
        { ContentType.IntegerNumber, 3, "98765", "987" },
        { ContentType.Alphanumeric, 0, "Ab 1_é!9", "Ab19" },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Content_type_and_character_limit_filter_typing_and_paste(ContentType type, int limit, string input, string expected)
    {
        var (h, typed) = Make(type, limit);
        h.Type(input);
        Assert.Equal(expected, typed.Text);

        // A fresh field gets the same input as one paste, so both ways in must filter alike.
        var (h2, pasted) = Make(type, limit);
        h2.World.Input.Clipboard.SetText(input);
        h2.Chord(Key.LeftControl, Key.V);
        Assert.Equal(expected, pasted.Text);
    }

    [Fact]
    public void A_minus_cannot_go_after_digits_nor_a_digit_before_the_minus()
    {
        var (h, field) = Make(ContentType.IntegerNumber);
        h.Type("-5");
        h.Key(Key.Home);
        // With the caret before the minus, the 7 would give "7-5" and the second minus "--5", so
        // both are refused.
        h.Type("7-");
        Assert.Equal("-5", field.Text);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.KeypadEnter)]
    [InlineData(Key.Escape)]
    public void A_closing_key_or_a_tap_elsewhere_ends_the_edit_once(Key closing)
    {
        var (h, field) = Make();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        h.Type("Rex");
        h.World.Input.SimulateKey(closing, true);
        h.Step();
        // The key that ended the edit is the field's, not the game's (Escape is also "back").
        Assert.True(h.World.Ui.KeyboardConsumed);
        Assert.False(field.IsEditing);
        h.World.Input.SimulateKey(closing, false);
        h.Step();
        Assert.False(h.World.Ui.KeyboardConsumed);
        // The field no longer takes text once the edit has ended. Escape is among the keys tested,
        // so it too keeps what was typed instead of undoing it.
        h.Type("more");
        Assert.Equal("Rex", field.Text);

        h.Down(0, UiHarness.Centre(field));
        h.Up(0, UiHarness.Centre(field));
        h.Down(0, new Vector2(50, 50));
        h.Up(0, new Vector2(50, 50));
        // One entry comes from the closing key and one from the second edit, which the tap at (50,
        // 50) ended; neither edit reports twice.
        Assert.Equal(["Rex", "Rex"], ended);
        Assert.False(h.World.Ui.WantsKeyboard);
    }

    [Fact]
    public void A_tap_places_the_caret_at_the_nearest_character()
    {
        var (h, field) = Make();
        h.Type("abcdef");
        h.Key(Key.Enter);
        // Headless text is 13 canvas units a character at size 26; the text starts after the padding.
        var r = field.Rect().WorldRect;
        // The tap lands 30 units into the text, between the character edges at 26 and 39; the
        // nearer one is 26, so the caret goes to position 2.
        var at = new Vector2(r.X + field.Padding + 13 * 2 + 4, r.Center.Y);
        h.Down(0, at);
        h.Up(0, at);
        Assert.Equal(2, field.CaretPosition);
    }

    [Fact]
    public void Long_text_scrolls_to_keep_the_caret_inside()
    {
        var (h, field) = Make();
        h.Type(new string('w', 60));
        float inner = field.Rect().Size.X - 2 * field.Padding;
        // Sixty characters at 13 units are 780 wide, more than the field holds. The text is
        // shifted just far enough to put the caret at the right inner edge, and Home brings the
        // shift back to 0.
        Assert.Equal(field.CaretOffset - inner, field.ScrollX, 3);
        h.Key(Key.Home);
        Assert.Equal(0, field.ScrollX);
    }
}
