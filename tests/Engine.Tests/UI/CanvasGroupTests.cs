/*
 * Checks how a group's alpha, interactable and raycast settings reach the widgets below it. The
 * tests build a small tree, put a group on one node with Ui.Group, and then read the resolved
 * element or tap the middle of the canvas. The last two tests mark the difference between a group
 * that lets touches pass and one that swallows them without acting.
 */
using System.Numerics;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Engine.Tests.UI;

public class CanvasGroupTests
{
    [Fact]
    public void Alpha_multiplies_down_the_tree()
    {
        var ui = new UiHarness();
        var (outer, inner, label) = ui.Build(canvas =>
        {
            var o = Ui.Panel(canvas, "Window");
            var i = Ui.Panel(o, "Inner");
            return (o, i, Ui.Label(i, "Text", "hello"));
        });
        Ui.Group(outer).Alpha = 0.5f;
        Ui.Group(inner).Alpha = 0.4f;
        ui.Step();
        Assert.True(ui.World.Ui.TryGetElement(outer, out var a));
        Assert.True(ui.World.Ui.TryGetElement(label, out var b));
        Assert.Equal(0.5f, a.Alpha, 4);
        // The label has no group of its own and takes the product of those above it, 0.5 × 0.4 =
        // 0.2; its text colour is then scaled by that on top of its own alpha.
        Assert.Equal(0.2f, b.Alpha, 4);
        Assert.Equal(0.2f * UiTheme.Text.A, label.Resolve(b.Alpha).A, 4);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_touches_through_to_what_lies_behind()
    {
        var ui = new UiHarness();
        int clicks = 0;
        // Build returns the panel, which is added after the button and therefore lies over it and
        // takes the first tap.
        var cover = ui.Build(canvas =>
        {
            Ui.Button(canvas, "Behind", "GO", () => clicks++).Place(Alignment.Center, Vector2.Zero, new(300, 80));
            return Ui.Panel(canvas, "Cover");
        });
        ui.Step();
        var centre = ui.Canvas.Size / 2;
        ui.Down(0, centre);
        Assert.True(ui.World.Ui.IsFingerOnUi(0));
        ui.Up(0, centre);
        Assert.True(ui.World.Ui.IsFingerOnUi(0), "still on the UI in the frame it lifts");
        ui.Step();
        // The finger counts as on the UI through the frame in which it lifts, so game code that
        // reacts to the release can still tell whose touch it was; one step later it is forgotten.
        Assert.False(ui.World.Ui.IsFingerOnUi(0));
        Assert.Equal(0, clicks);
        Assert.True(ui.World.Ui.IsOverUi(ui.Screen(centre)));

        // Only the raycast setting changes, and the next tap obeys it without a step in between.
        Ui.Group(cover).BlocksRaycasts = false;
        ui.Down(0, centre);
        ui.Up(0, centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_non_interactable_group_still_blocks_but_its_widgets_take_nothing()
    {
        var ui = new UiHarness();
        int clicks = 0;
        var button = ui.Build(canvas => Ui.Button(canvas, "B", "B", () => clicks++));
        var group = Ui.Group(button);
        group.Interactable = false;
        ui.Step();
        var centre = UiHarness.Centre(button);
        ui.Down(0, centre);
        ui.Up(0, centre);
        Assert.Equal(0, clicks);
        // The tap is used up even though the button ignores it, so it cannot fall through to what
        // lies behind.
        Assert.True(ui.World.Ui.IsOverUi(ui.Screen(centre)));
        Assert.False(button.IsInteractable);
    }
}
