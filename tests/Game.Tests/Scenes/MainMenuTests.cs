/*
 * Drives the main menu through a GameHarness, from the launcher scene to the finished main scene.
 * The tests set text, click buttons or press keys on MainSceneRefs, step frames by hand, then read
 * which panels are active and what the shared message box says. Nothing advances between calls
 * unless a test steps the world, so a check placed right after a click proves an immediate effect.
 * After a scene reload the refs have to be fetched again, since they belong to the scene that was
 * built.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.Scenes;

public class MainMenuTests
{
    /// <summary>
    /// Looked up on each call, not kept. A missing box shows up as a null reference at the caller's
    /// first use, because the ! operator checks nothing at run time.
    /// </summary>
    private static MessageBoxManager Box(GameHarness h)
    {
        return MessageBoxManager.Of(h.World)!;
    }

    [Fact]
    public void Local_play_needs_a_name_first()
    {
        var h = new GameHarness();
        var refs = h.StartGame();
        refs.NameUI.Text = "";
        refs.LocalNetworkButton.Click();
        // The box is read only after at least 12 frames, so the test does not depend on the
        // message appearing in the frame of the click.
        h.StepSeconds(0.2f);
        Assert.Equal("Please input your IGN in profile!", Box(h).messageText!.Text);
        Assert.True(Box(h).IsShowing);
        Assert.True(refs.MenuSelection.ActiveSelf);
        Box(h).okButton!.Click();

        refs.NameUI.Text = "Marrow";
        refs.LocalNetworkButton.Click();
        // No step comes between the click and these checks: with a name present, the panels swap
        // inside the click itself.
        Assert.False(refs.MenuSelection.ActiveSelf);
        Assert.True(refs.MenuLocalSelection.ActiveSelf);
    }

    /// <summary>
    /// Host and join panels share a single ServerLocalhost field, which is moved from one parent to
    /// the other. What was typed must survive the move.
    /// </summary>
    [Fact]
    public void The_one_room_code_field_follows_the_panel_that_is_open()
    {
        var h = new GameHarness();
        var refs = h.StartGame();
        refs.NameUI.Text = "Marrow";
        refs.LocalNetworkButton.Click();
        h.Step();
        Assert.True(refs.ServerLocalhost.GameObject.ActiveInHierarchy);
        refs.ServerLocalhost.Text = "1HGE139";

        refs.HostGameButton.Click();
        h.Step();
        Assert.True(refs.ServerLocalhost.Transform.IsChildOf(refs.MenuLocalHostSelection.Transform));
        // ActiveInHierarchy also depends on the parents, so a field left behind under the closed
        // panel would fail here even with its own flag on.
        Assert.True(refs.ServerLocalhost.GameObject.ActiveInHierarchy);
        Assert.Equal("1HGE139", refs.ServerLocalhost.Text);

        refs.HostBackButton.Click();
        h.Step();
        Assert.True(refs.ServerLocalhost.Transform.IsChildOf(refs.MenuLocalSelection.Transform));
        // The two back buttons undo one level each: the first returns from hosting to local play,
        // the second from there to the mode choice.
        refs.JoinBackButton.Click();
        Assert.True(refs.MenuSelection.ActiveSelf);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_typed_name_is_kept_when_editing_ends_and_is_there_after_a_reload()
    {
        var h = new GameHarness();
        var refs = h.StartGame();
        // Emptied first, so that the simulated text makes up the whole name.
        refs.NameUI.Text = "";
        refs.NameUI.ActivateInputField();
        h.World.Input.SimulateText("Sgt. Marrow");
        h.Step();
        // Enter ends the editing, and that alone stores the name: the save button is not touched.
        h.Press(Key.Enter);
        Assert.Equal("Sgt. Marrow", h.World.Instances.Get<Dunmarrow.Game.GameData.GameDataManager>()!.saveData.IGN);

        using (h.World.Enter()) h.World.Scenes.LoadScene(GameScenes.Loader);
        h.Step();
        // The loader must be active before RunToMainScene is called. That method stops waiting as
        // soon as the active scene is the main one, so called too early it would hand back the old
        // scene's references.
        Assert.Equal(GameScenes.Loader, h.World.Scenes.ActiveSceneIndex);
        refs = h.RunToMainScene();
        Assert.Equal("Sgt. Marrow", refs.NameUI.Text);
    }

    /// <summary>
    /// Starts two panels deep, so the first two Escapes walk back from hosting to local play and
    /// then to the mode choice. Only the third, with nothing left to close, brings up the quit
    /// question.
    /// </summary>
    [Fact]
    public void Escape_steps_back_through_the_menu_then_asks_to_quit()
    {
        var h = new GameHarness();
        var refs = h.StartGame();
        refs.NameUI.Text = "Marrow";
        refs.LocalNetworkButton.Click();
        refs.HostGameButton.Click();
        h.Step();

        h.Press(Key.Escape);
        Assert.True(refs.MenuLocalSelection.ActiveSelf);
        h.Press(Key.Escape);
        Assert.True(refs.MenuSelection.ActiveSelf);
        h.Press(Key.Escape);
        h.StepSeconds(0.2f);
        Assert.Equal("<b>Quit Game?</b>", Box(h).messageText!.Text);
        Assert.True(Box(h).IsShowing);

        // With the question open, Escape means no. The later wait shows that this same key press
        // does not bring the box back some frames afterwards.
        h.Press(Key.Escape);
        Assert.False(Box(h).IsShowing);
        Assert.False(h.World.QuitRequested);
        h.StepSeconds(0.3f);
        Assert.False(Box(h).IsShowing);

        h.Press(Key.Escape);
        h.StepSeconds(0.2f);
        // Enter is the yes: it sets QuitRequested on the world, which the test can read without
        // the process ending.
        h.Press(Key.Enter);
        Assert.True(h.World.QuitRequested);
    }

    [Fact]
    public void Escape_during_a_match_asks_to_return_to_the_menu_and_escape_that_ends_typing_does_not()
    {
        var h = new GameHarness();
        var refs = h.StartGame();
        refs.NameUI.ActivateInputField();
        h.Step();
        // The name field is being edited, so this Escape is used up by ending the edit and must
        // not also reach the quit question.
        h.Press(Key.Escape);
        h.StepSeconds(0.2f);
        Assert.False(Box(h).IsShowing);

        // A match is imitated by switching the two root panels by hand. No host is started, so the
        // choice of question follows from the panels shown.
        refs.ServerSelection.SetActive(false);
        refs.IngameUI.SetActive(true);
        h.Press(Key.Escape);
        h.StepSeconds(0.2f);
        Assert.StartsWith("<b>Return to main menu?</b>", Box(h).messageText!.Text);

        // The question is already up from Escape. Clicking the menu button as well must leave it
        // showing and not toggle it away.
        refs.MenuButton.Click();
        Assert.True(Box(h).IsShowing);
    }

    [Fact]
    public void Main_menu_show_brings_the_mode_choice_back_over_the_match()
    {
        var h = new GameHarness();
        var refs = h.StartGame();
        // Both the outer panel and the mode choice are switched off, so MainMenuShow has to turn
        // each on itself, and hide the match panel.
        refs.ServerSelection.SetActive(false);
        refs.MenuSelection.SetActive(false);
        refs.IngameUI.SetActive(true);
        refs.MainMenu.MainMenuShow();
        Assert.True(refs.ServerSelection.ActiveSelf);
        Assert.True(refs.MenuSelection.ActiveSelf);
        Assert.False(refs.IngameUI.ActiveSelf);
    }

    [Fact]
    public void Hiding_the_loading_screen_clears_its_status_and_cancel_button()
    {
        var h = new GameHarness();
        var refs = h.StartGame();
        refs.LoadingScreenUI.SetActive(true);
        refs.LoadingStatusUI.Text = "Connecting to 1HGE139";
        refs.LoadingCancellationButton.GameObject.SetActive(true);
        h.Step();
        // The checks follow with no frame between, so the cleaning up has to happen as the screen
        // is deactivated, not in a later update.
        refs.LoadingScreenUI.SetActive(false);
        Assert.Equal("--", refs.LoadingStatusUI.Text);
        Assert.False(refs.LoadingCancellationButton.GameObject.ActiveSelf);
    }
}
