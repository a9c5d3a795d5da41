/*
 * Tests two stepping pickers, one over a list of texts and one over a number in an input field.
 * Each test builds its picker and fills in its fields inside Build, then steps the world once
 * before pressing anything. Presses come either through the buttons or through the action methods,
 * and the tests compare the stored value with the displayed text. Both pickers stop at their ends
 * and do not wrap around.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Tests.Scenes;
using Dunmarrow.Game.Utils;

namespace Dunmarrow.Game.Tests.Utils;

public class ValuePickerTests
{
    /// <summary>
    /// The presses are played one character at a time. From 2, "&lt;&lt;&lt;" goes 1, 0, 0, so the
    /// extra press is ignored. The start index 9 lies past the three entries and becomes 2 without
    /// any press.
    /// </summary>
    [Theory]
    [InlineData(2, "<<<", 0)]
    [InlineData(2, "<", 1)]
    [InlineData(0, ">>>", 2)]
    [InlineData(0, ">", 1)]
    [InlineData(1, "<><>", 1)]
    [InlineData(9, "", 2)]
    public void List_steps_within_its_entries(int start, string presses, int expected)
    {
        var h = new GameHarness(registerScenes: false);
        var list = h.Build(w =>
        {
            var l = new GameObject(w, "Mode").AddComponent<ListValueManager>();
            l.ValueDisplay = new GameObject(w, "Value").AddComponent<Label>();
            l.DecreaseButton = Ui.Button(l, "Prev", "<");
            l.IncreaseButton = Ui.Button(l, "Next", ">");
            l.ValueSelectionList = ["A", "B", "C"];
            l.CurrentValueIndex = start;
            return l;
        });
        h.Step();
        foreach (char c in presses)
        {
            if (c == '<') list.PreviousAction();
            else list.NextAction();
        }
        Assert.Equal(expected, list.CurrentValueIndex);
        // Picks the expected letter by index: 2 gives "C", matching the list of A, B and C.
        Assert.Equal("ABC"[expected].ToString(), list.CurrentValue);
        Assert.Equal(list.CurrentValue, list.ValueDisplay!.Text);
    }

    [Fact]
    public void List_buttons_step_and_dim_at_the_ends()
    {
        var h = new GameHarness(registerScenes: false);
        var list = h.Build(w =>
        {
            var l = new GameObject(w, "Mode").AddComponent<ListValueManager>();
            l.ValueDisplay = new GameObject(w, "Value").AddComponent<Label>();
            l.DecreaseButton = Ui.Button(l, "Prev", "<");
            l.IncreaseButton = Ui.Button(l, "Next", ">");
            l.ValueSelectionList = ["Free For All", "Team Deathmatch"];
            return l;
        });
        h.Step();
        // No press has happened yet, so the first step alone must display entry 0 and dim the
        // decrease button.
        Assert.Equal("Free For All", list.ValueDisplay!.Text);
        Assert.False(list.DecreaseButton!.Interactable);
        // One click reaches the last of two entries, so the buttons change roles: increase dims
        // and decrease becomes usable.
        list.IncreaseButton!.Click();
        Assert.Equal(1, list.CurrentValueIndex);
        Assert.Equal("Team Deathmatch", list.ValueDisplay.Text);
        Assert.False(list.IncreaseButton.Interactable);
        Assert.True(list.DecreaseButton.Interactable);
    }

    /// <summary>
    /// Limits apply when stepping, not when reading: "abc" counts as 0, below the minimum of 1, and
    /// its text stays until a press. One "+" then gives 0 + 1 = 1. For "40" the step leads to 41,
    /// cut to 5, and for "-7" to -8, raised to 1. In "++-" from 3 the values run 4, 5, 4.
    /// </summary>
    [Theory]
    [InlineData("5", "+", 5, "5")]
    [InlineData("5", "-", 4, "4")]
    [InlineData("1", "--", 1, "1")]
    [InlineData("abc", "", 0, "abc")]
    [InlineData("abc", "+", 1, "1")]
    [InlineData("3", "++-", 4, "4")]
    [InlineData("2.5", "+", 3.5, "3.5")]
    [InlineData("40", "+", 5, "5")]
    [InlineData("-7", "-", 1, "1")]
    public void Number_steps_by_its_amount_within_its_range(string shown, string presses, float expected, string text)
    {
        var h = new GameHarness(registerScenes: false);
        var picker = h.Build(w =>
        {
            var p = new GameObject(w, "Minutes").AddComponent<NumericUpDownManager>();
            p.ValueDisplay = Ui.InputField(p, "Field");
            // The starting number is given as field text, as a player would type it, so parsing is
            // part of what is tested.
            p.ValueDisplay.Text = shown;
            p.DecreaseButton = Ui.Button(p, "Down", "-");
            p.IncreaseButton = Ui.Button(p, "Up", "+");
            p.Amount = 1;
            p.MinAmount = 1;
            p.MaxAmount = 5;
            return p;
        });
        h.Step();
        foreach (char c in presses)
        {
            if (c == '+') picker.IncreaseButton!.Click();
            else picker.DecreaseButton!.Click();
        }
        Assert.Equal(expected, picker.CurrentAmount);
        Assert.Equal(text, picker.ValueDisplay!.Text);
    }

    [Fact]
    public void A_typed_number_is_where_the_next_step_starts()
    {
        var h = new GameHarness(registerScenes: false);
        var picker = h.Build(w =>
        {
            var p = new GameObject(w, "Bots").AddComponent<NumericUpDownManager>();
            p.ValueDisplay = Ui.InputField(p, "Field", contentType: ContentType.IntegerNumber);
            p.ValueDisplay.Text = "3";
            p.MinAmount = 0;
            p.MaxAmount = 9;
            return p;
        });
        h.Step();
        // Typed after the picker has already started with 3. The step must read the field again
        // and give 8; a remembered 3 would give 4. Amount is not set here, so the result also
        // relies on a default step of one.
        picker.ValueDisplay!.Text = "7";
        picker.IncreaseAction();
        Assert.Equal("8", picker.ValueDisplay.Text);
    }
}
