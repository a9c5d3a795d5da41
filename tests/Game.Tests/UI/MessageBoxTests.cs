/*
 * Exercises the message box on its own, from request through delayed appearance to answer. Make
 * builds the box without scenes, and the tests advance time by hand because ShowMessage and
 * ShowConfirmationMessage show the panel only after a delay. Answers arrive by button click, by
 * direct call or by key press, and are collected through the callbacks. Several tests ask for a
 * second box to prove that nothing of the first one lingers.
 */
using System.Numerics;
using Dunmarrow.Engine.Input;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.Tests.Scenes;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.UI;

public class MessageBoxTests
{
    private static (GameHarness, MessageBoxManager) Make()
    {
        var h = new GameHarness(registerScenes: false);
        var box = h.Build(MessageBoxBuilder.Build);
        h.Step();
        return (h, box);
    }

    /// <summary>
    /// Reads the panel's own active flag, which stays false while a requested box is still waiting
    /// out its delay.
    /// </summary>
    private static bool Shown(MessageBoxManager box) => box.panel!.ActiveSelf;

    [Fact]
    public void A_second_message_before_the_answer_replaces_text_and_callback_and_shows_once_after_its_own_delay()
    {
        var (h, box) = Make();
        var calls = new List<string>();
        box.ShowMessage("first", () => calls.Add("first"));
        h.StepSeconds(0.05f);
        box.ShowMessage("second", () => calls.Add("second"));
        // Now 0.13 s have passed since the first request but only 0.08 s since the second, so the
        // box must still be hidden: the second request restarts the wait. Another 0.04 s brings
        // the second to 0.12 s, and it shows.
        h.StepSeconds(0.08f);
        Assert.False(Shown(box));
        h.StepSeconds(0.04f);
        Assert.True(Shown(box));
        Assert.Equal("second", box.messageText!.Text);

        box.okButton!.Click();
        h.Step();
        Assert.Equal(["second"], calls);
        Assert.False(Shown(box));
        h.AssertNoErrors();
    }

    [Fact]
    public void An_answer_before_the_box_appears_keeps_it_away_but_a_box_its_callback_asks_for_still_shows()
    {
        var (h, box) = Make();
        var calls = new List<string>();
        box.ShowMessage("early", () => calls.Add("early"));
        // Answering during the delay runs the callback and also cancels the pending appearance;
        // the 0.3 s that follow would otherwise bring the box up.
        box.OnOkClicked();
        h.StepSeconds(0.3f);
        Assert.False(Shown(box));
        Assert.False(box.IsShowing);

        // The callback requests a new box while the old one is still being answered. Closing the
        // old box must therefore not cancel that new request.
        box.ShowConfirmationMessage("next?", yes => box.ShowMessage("after " + yes));
        box.OnYesClicked();
        h.StepSeconds(0.3f);
        Assert.True(Shown(box));
        Assert.Equal("after True", box.messageText!.Text);
        Assert.Equal(["early"], calls);
        h.AssertNoErrors();
    }

    [Fact]
    public void After_an_ok_box_the_buttons_are_back_in_the_question_layout()
    {
        var (h, box) = Make();
        box.ShowMessage("info");
        h.StepSeconds(0.2f);
        Assert.True(box.okButton!.GameObject.ActiveSelf);
        Assert.False(box.yesButton!.GameObject.ActiveSelf);

        box.okButton.Click();
        // The layout is restored by the click itself, with no step in between, so the next
        // question starts with Yes and No active.
        Assert.True(box.yesButton.GameObject.ActiveSelf);
        Assert.True(box.noButton!.GameObject.ActiveSelf);
        Assert.False(box.okButton.GameObject.ActiveSelf);

        bool? answer = null;
        box.ShowConfirmationMessage("sure?", yes => answer = yes);
        h.StepSeconds(0.2f);
        Assert.False(box.okButton.GameObject.ActiveInHierarchy);
        box.noButton.Click();
        // The nullable answer also fails this assertion while it is null, so passing proves that
        // the callback ran with false.
        Assert.False(answer);
    }

    [Theory]
    [InlineData(false, Key.Enter, "ok")]
    [InlineData(false, Key.Escape, "ok")]
    [InlineData(true, Key.Enter, "yes")]
    [InlineData(true, Key.KeypadEnter, "yes")]
    [InlineData(true, Key.Escape, "no")]
    public void Keys_answer_the_open_box(bool question, Key key, string expected)
    {
        var (h, box) = Make();
        var answers = new List<string>();
        if (question) box.ShowConfirmationMessage("?", yes => answers.Add(yes ? "yes" : "no"));
        else box.ShowMessage("!", () => answers.Add("ok"));
        // Waits until the box is open, since the keys are meant to answer a visible box.
        h.StepSeconds(0.2f);
        h.Press(key);
        Assert.Equal([expected], answers);
        Assert.False(Shown(box));
    }

    [Fact]
    public void Enter_on_the_answer_chosen_by_keyboard_gives_that_answer_only()
    {
        var (h, box) = Make();
        var answers = new List<bool>();
        box.ShowConfirmationMessage("?", answers.Add);
        h.StepSeconds(0.2f);
        // A question opens with Yes focused, so Tab is needed to reach No. Enter must then count
        // once, for the focused button, and not also as the box's general yes.
        Assert.Same(box.yesButton, h.World.Ui.Focused);
        h.Press(Key.Tab);
        Assert.Same(box.noButton, h.World.Ui.Focused);
        h.Press(Key.Enter);
        Assert.Equal([false], answers);
    }

    [Fact]
    public void The_box_pops_to_its_full_size_when_shown_and_starts_small_again_next_time()
    {
        var (h, box) = Make();
        var card = box.targetTransform!;
        Assert.Equal(box.defaultVal, card.LocalScale);
        box.ShowMessage("hello");
        // Covers the delay before showing plus the whole pop animation, with 0.05 s to spare for
        // frame rounding.
        h.StepSeconds(MessageBoxManager.ShowDelay + box.duration + 0.05f);
        Assert.Equal(box.endVal, card.LocalScale);

        box.OnOkClicked();
        Assert.Equal(box.defaultVal, card.LocalScale);
        Assert.NotEqual(Vector2.One, box.defaultVal);
    }
}
