/*
 * Checks when a button clicks and when it must not, for touch, keyboard, named bindings and hover.
 * Make builds a canvas with a single 300 by 80 button whose clicks land in a list, so a test can
 * check both count and order. The harness helpers Down, Move and Up take canvas positions and have
 * taken effect by the time they return. Calls to SimulateTouch, SimulateKey and SimulatePointer
 * only feed the input, and need a Step before the UI reacts; touch and pointer positions go
 * through Screen first.
 */
using System.Numerics;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Engine.Tests.UI;

public class ButtonTests
{
    private static (UiHarness, Button, List<string>) Make()
    {
        var h = new UiHarness();
        var clicks = new List<string>();
        var button = h.Build(c => Ui.Button(c, "Play", "PLAY", () => clicks.Add("play")).Place(Alignment.Center, Vector2.Zero, new(300, 80)));
        h.Step();
        return (h, button, clicks);
    }

    [Fact]
    public void Click_fires_once_on_release_inside_not_on_press()
    {
        var (h, button, clicks) = Make();
        var centre = UiHarness.Centre(button);
        h.Down(0, centre);
        Assert.Empty(clicks);
        Assert.True(button.IsPressed);
        // An offset of (20, 10) stays inside the button, which reaches 150 and 40 units from its
        // centre, so a small slide does not cancel the press. The extra steps after the release
        // would reveal a repeated click.
        h.Move(0, centre + new Vector2(20, 10));
        h.Up(0, centre + new Vector2(20, 10));
        h.Step(3);
        Assert.Equal(["play"], clicks);
    }

    [Fact]
    public void Release_outside_the_button_does_not_click()
    {
        var (h, button, clicks) = Make();
        var centre = UiHarness.Centre(button);
        h.Down(0, centre);
        h.Move(0, centre + new Vector2(400, 0));
        // At 400 units the finger is well past the edge at 150, and the pressed look has to go
        // while it is still down.
        Assert.False(button.IsPressed);
        h.Up(0, centre + new Vector2(400, 0));
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_press_that_began_elsewhere_does_not_click_on_release_over_the_button()
    {
        var (h, button, clicks) = Make();
        var centre = UiHarness.Centre(button);
        // A click needs both its press and its release on the button; here only the release is.
        h.Down(0, centre + new Vector2(400, 0));
        h.Move(0, centre);
        h.Up(0, centre);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Disabled_button_and_button_under_a_non_interactable_group_do_not_click()
    {
        var (h, button, clicks) = Make();
        var centre = UiHarness.Centre(button);
        button.Interactable = false;
        h.Down(0, centre);
        h.Up(0, centre);
        Assert.Empty(clicks);
        h.Step(10);
        Assert.Equal(SelectableState.Disabled, button.State);

        button.Interactable = true;
        // The button's own flag is on again, so only the group placed on the canvas above it can
        // hold back this click.
        h.Build(c => Ui.Group(c).Interactable = false);
        h.Down(0, centre);
        h.Up(0, centre);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_quick_tap_between_two_frames_still_clicks()
    {
        var (h, button, clicks) = Make();
        var at = h.Screen(UiHarness.Centre(button));
        // Press and release both arrive before the next step. Input that kept only the latest
        // state of a finger would see nothing here and lose the tap.
        h.World.Input.SimulateTouch(0, at, true);
        h.World.Input.SimulateTouch(0, at, false);
        h.Step(2);
        Assert.Equal(["play"], clicks);
    }

    [Fact]
    public void Topmost_widget_wins_by_hierarchy_then_by_canvas_order()
    {
        var h = new UiHarness();
        var hits = new List<string>();
        h.Build(c =>
        {
            Ui.Button(c, "Under", "A", () => hits.Add("under"));
            Ui.Button(c, "Over", "B", () => hits.Add("over"));
            return 0;
        });
        h.Step();
        // Both buttons lie over the centre of the canvas; the one added later is on top and takes
        // the touch alone.
        h.Down(0, h.Canvas.Size / 2);
        h.Up(0, h.Canvas.Size / 2);
        Assert.Equal(["over"], hits);

        // A canvas with a higher sort order covers the first one even though it was made earlier or later.
        var modal = h.Build(_ => Ui.Canvas("Modal", sortOrder: 10));
        h.Build(_ => Ui.Overlay(modal, "Dim"));
        h.Step();
        // The overlay has no click handler but still takes the touch, so the count stays at one
        // and nothing reaches the buttons below.
        h.Down(0, h.Canvas.Size / 2);
        h.Up(0, h.Canvas.Size / 2);
        Assert.Equal(["over"], hits);

        // An inactive canvas no longer covers anything, so the same tap reaches the upper button
        // again.
        modal.Rect().GameObject.SetActive(false);
        h.Down(0, h.Canvas.Size / 2);
        h.Up(0, h.Canvas.Size / 2);
        Assert.Equal(["over", "over"], hits);
    }

    [Fact]
    public void Keyboard_focus_moves_with_Tab_and_arrows_and_Enter_activates()
    {
        var h = new UiHarness();
        var clicks = new List<string>();
        h.Build(c =>
        {
            Ui.Button(c, "Top", "TOP", () => clicks.Add("top")).Place(Alignment.Center, new(0, 100), new(300, 72));
            Ui.Button(c, "Bottom", "BOTTOM", () => clicks.Add("bottom")).Place(Alignment.Center, new(0, -100), new(300, 72));
            return 0;
        });
        h.Step();
        // With no widget focused, Enter is left to the game: it is not marked as consumed and
        // clicks nothing. Press and release are simulated apart so that the flag can be read in
        // the frame of the press.
        h.World.Input.SimulateKey(Key.Enter, true);
        h.Step();
        Assert.False(h.World.Ui.KeyboardConsumed);
        h.World.Input.SimulateKey(Key.Enter, false);
        h.Step();
        Assert.Empty(clicks);

        h.World.Input.SimulateKey(Key.Tab, true);
        h.Step();
        Assert.True(h.World.Ui.KeyboardConsumed);
        h.World.Input.SimulateKey(Key.Tab, false);
        h.Step();
        // The first Tab enters at the first button instead of skipping past it.
        Assert.Equal("Top", h.World.Ui.Focused?.Name);
        Assert.True(h.World.Ui.Focused!.ShowsFocus);
        h.Key(Key.Down);
        Assert.Equal("Bottom", h.World.Ui.Focused?.Name);
        h.Key(Key.Space);
        // Shift stays down across the Tab and reverses it, taking the focus from Bottom back to
        // Top, so Enter then adds the second click.
        h.World.Input.SimulateKey(Key.LeftShift, true);
        h.Key(Key.Tab);
        h.World.Input.SimulateKey(Key.LeftShift, false);
        h.Key(Key.Enter);
        Assert.Equal(["bottom", "top"], clicks);
    }

    [Fact]
    public void A_pressed_button_binding_clicks_the_button()
    {
        var (h, button, clicks) = Make();
        button.BindingName = "Reload";
        h.World.Input.SetButtonBinding("Reload", true);
        h.Step();
        // The binding is set before both frames and so counts as held; the button clicks once when
        // it goes down and does not repeat.
        h.World.Input.SetButtonBinding("Reload", true);
        h.Step();
        Assert.Equal(["play"], clicks);
    }

    [Fact]
    public void Hover_highlights_and_a_throwing_listener_is_logged_not_fatal()
    {
        var (h, button, clicks) = Make();
        // Added after the handler from Make, so the list shows that the first listener ran and the
        // log shows that the exception was caught, with the release carrying on as usual.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        h.World.Input.SimulatePointer(h.Screen(UiHarness.Centre(button)));
        h.Step(10);
        Assert.Equal(SelectableState.Highlighted, button.State);
        // Highlighting multiplies the colour by more than 1, so the tint must not be limited to
        // the usual 0 to 1 range.
        Assert.True(button.CurrentTint.R > 1);

        h.Down(0, UiHarness.Centre(button));
        h.Up(0, UiHarness.Centre(button));
        Assert.Equal(["play"], clicks);
        Assert.True(h.World.Log.Contains("boom"));
    }
}
