/*
 * Drives the yes/no questions through a real message box: ConfirmationManager puts up the text,
 * and a click on one of the box's buttons carries out or drops the action. Make builds the box and
 * the manager in one world and steps it once. The tests then check the text shown, whether the box
 * closed, and what the answer did to the world.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.Tests.Scenes;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.UI;

public class ConfirmationTests
{
    private static (GameHarness, MessageBoxManager, ConfirmationManager) Make()
    {
        var h = new GameHarness();
        var box = h.Build(MessageBoxBuilder.Build);
        var confirm = h.Build(w => new GameObject(w, "Confirm").AddComponent<ConfirmationManager>());
        h.Step();
        return (h, box, confirm);
    }

    /// <summary>
    /// Covers numbers below and above the known questions; they must be ignored without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_number_that_names_no_question_shows_nothing(int type)
    {
        var (h, box, confirm) = Make();
        confirm.DisplayConfirmationByInt(type);
        h.StepSeconds(0.3f);
        Assert.False(box.IsShowing);
        Assert.Equal("", box.messageText!.Text);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Quit_game_question_quits_only_on_yes(bool answerYes, bool quits)
    {
        var (h, box, confirm) = Make();
        confirm.DisplayConfirmationByInt((int)ConfirmationType.ConfirmQuit);
        h.StepSeconds(0.2f);
        Assert.Equal("<b>Quit Game?</b>", box.messageText!.Text);
        (answerYes ? box.yesButton : box.noButton)!.Click();
        h.Step();
        Assert.Equal(quits, h.World.QuitRequested);
        Assert.False(box.IsShowing);
    }

    [Fact]
    public void Yes_to_return_to_menu_leaves_through_the_session_or_else_reloads_the_loader()
    {
        var (h, box, confirm) = Make();
        int left = 0;
        // When leaveMatch is set, yes calls it during the click itself, so the count is checked
        // without a step.
        confirm.leaveMatch = () => left++;
        confirm.DisplayConfirmation(ConfirmationType.ConfirmReturnMenu);
        h.StepSeconds(0.2f);
        Assert.StartsWith("<b>Return to main menu?</b>\r\n\r\n", box.messageText!.Text);
        box.yesButton!.Click();
        Assert.Equal(1, left);

        // With no leaveMatch the answer falls back to loading the loader scene, which is checked
        // only after a step.
        confirm.leaveMatch = null;
        confirm.DisplayConfirmation(ConfirmationType.ConfirmReturnMenu);
        h.StepSeconds(0.2f);
        box.yesButton.Click();
        h.Step();
        Assert.Equal(GameScenes.Loader, h.World.Scenes.ActiveSceneIndex);
    }
}
