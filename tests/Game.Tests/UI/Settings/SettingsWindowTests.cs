/*
 * Plays through the settings window in a full game, with real key presses passing through focus,
 * prompt and binding. Steps after opening the window or clicking a slot let the interface settle
 * before the next key arrives. The second test checks the effect on the match controls, whose
 * action map is paused as long as the window is open.
 */
using Dunmarrow.Engine.Input;
using Dunmarrow.Game.Scenes.Soldier;
using Dunmarrow.Game.Tests.Scenes;
using Dunmarrow.Game.UI.Settings;

namespace Dunmarrow.Game.Tests.UI.Settings;

/// <summary>The settings window and its key prompt driven by the keyboard, as a player without a mouse would.</summary>
public sealed class SettingsWindowTests
{
    [Fact]
    public void Enter_on_a_slot_opens_the_prompt_without_binding_Enter_the_next_key_binds_and_Esc_closes_prompt_then_window()
    {
        var game = new GameHarness();
        var refs = game.StartGame();
        var screen = refs.Settings;
        using (game.World.Enter())
        {
            refs.SettingsButton.Click();
            screen.Window.ShowPage(1);
        }
        game.Step(2);
        var reload = screen.Keys.Rows.First(r => r.Action == ControlNames.Reload);
        // Slot 1 is the second key, which is empty for reload by default; slot 0 holds R.
        using (game.World.Enter()) game.World.Ui.Focus(reload.Slots[1]);
        game.Press(Key.Enter);
        Assert.True(screen.Prompt.ActiveSelf);
        // Still waiting means that the Enter which opened the prompt was not also taken as the key
        // to bind.
        Assert.Equal(RebindingState.WaitingForControl, screen.Keys.Rebinding!.State);

        game.Press(Key.B);
        Assert.False(screen.Prompt.ActiveSelf);
        Assert.Equal("B", reload.Texts[1].Text);
        Assert.Equal([InputControl.Of(Key.R), InputControl.Of(Key.B), InputControl.Of(GamepadButton.West)],
            game.World.Input.Actions!.Find(ControlNames.Reload)!.Controls);

        using (game.World.Enter()) reload.Slots[0].Click();
        game.Step();
        // The first Esc only cancels the prompt, leaving R bound and the window open. The second
        // has no prompt to close and so returns to the menu.
        game.Press(Key.Escape);
        Assert.False(screen.Prompt.ActiveSelf);
        Assert.True(screen.Root.ActiveSelf);
        Assert.Equal("R", reload.Texts[0].Text);
        game.Press(Key.Escape);
        Assert.False(screen.Root.ActiveSelf);
        Assert.True(refs.MenuSelection.ActiveInHierarchy);
        game.AssertNoErrors();
    }

    [Fact]
    public void While_the_window_shows_the_match_controls_rest_and_they_drive_again_once_it_closes()
    {
        var game = new GameHarness();
        var refs = game.StartGame();
        var map = game.World.Input.Actions!;
        using (game.World.Enter()) refs.SettingsButton.Click();
        game.Step();
        // Paused is read after a step, both here and after closing, because the tests leave the
        // map a frame to follow the window.
        Assert.True(map.Paused);
        using (game.World.Enter()) refs.Settings.Close.Click();
        game.Step();
        Assert.False(map.Paused);
    }
}
