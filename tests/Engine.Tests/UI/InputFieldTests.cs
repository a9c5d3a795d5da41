using System.Numerics;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Engine.Tests.UI;

public class InputFieldTests
{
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
        Assert.Equal(6, field.CaretPosition);
        h.Key(Key.Home);
        h.Key(Key.Delete);
        h.Key(Key.End);
        h.Key(Key.Backspace);
        Assert.Equal("oldie", field.Text);
        Assert.Equal(["Soldr", "Soldier", "oldier", "oldie"], changes);
        Assert.True(h.World.Ui.WantsKeyboard);
    }

    [Fact]
    public void Paste_inserts_at_the_caret_without_line_breaks()
    {
        var (h, field) = Make();
        h.Type("AB");
        h.Key(Key.Left);
        h.World.Input.SimulatePaste("x\r\ny");
        h.Step();
        Assert.Equal("Axy" + "B", field.Text);
        Assert.Equal(3, field.CaretPosition);
    }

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

        var (h2, pasted) = Make(type, limit);
        h2.World.Input.SimulatePaste(input);
        h2.Step();
        Assert.Equal(expected, pasted.Text);
    }

    [Fact]
    public void A_minus_cannot_go_after_digits_nor_a_digit_before_the_minus()
    {
        var (h, field) = Make(ContentType.IntegerNumber);
        h.Type("-5");
        h.Key(Key.Home);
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
        h.Type("more");
        Assert.Equal("Rex", field.Text);

        h.Down(0, UiHarness.Centre(field));
        h.Up(0, UiHarness.Centre(field));
        h.Down(0, new Vector2(50, 50));
        h.Up(0, new Vector2(50, 50));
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
        Assert.Equal(field.CaretOffset - inner, field.ScrollX, 3);
        h.Key(Key.Home);
        Assert.Equal(0, field.ScrollX);
    }
}
