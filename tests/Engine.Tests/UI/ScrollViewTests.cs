/*
 * Drives a scrolling list of buttons by wheel, finger and keyboard, and checks where it ends up
 * and which rows were clicked. Each test starts from the same list, already laid out, together
 * with a record of the row numbers clicked. At this window size the canvas scale is 1, and the
 * view spans 210 to 510 in height.
 */
using System.Numerics;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 300-high list of ten 80-high rows 10 apart (890 high), each row a button.</summary>
    private static (UiHarness, ScrollView, List<Button>, List<int>) Make()
    {
        var ui = new UiHarness();
        var clicked = new List<int>();
        var buttons = new List<Button>();
        var view = ui.Build(c =>
        {
            var v = Ui.ScrollView(c, "Lobbies", spacing: 10).Place(Alignment.Center, Vector2.Zero, new(400, 300));
            for (int i = 0; i < 10; i++)
            {
                // The click handler needs its own copy: a for loop has one shared variable, and
                // all rows would report 10 once the loop is over.
                int n = i;
                var b = Ui.Button(v.Content!, "Row" + i, "Row " + i, () => clicked.Add(n));
                b.Rect().SizeDelta = new Vector2(0, 80);
                buttons.Add(b);
            }
            return v;
        });
        ui.Step();
        return (ui, view, buttons, clicked);
    }

    [Fact]
    public void Content_height_sets_the_scroll_range_and_the_wheel_scrolls_within_it()
    {
        var (ui, view, _, _) = Make();
        // Ten rows of 80 and nine gaps of 10 make 890; less the view's 300, that leaves 590 to
        // scroll.
        Assert.Equal(890, view.ContentHeight);
        Assert.Equal(590, view.MaxScroll);

        // The pointer has to be over the view before the wheel turns. A negative turn scrolls
        // down, and turns of 100 either way stop at the ends, 590 and 0.
        ui.World.Input.SimulatePointer(ui.Screen(UiHarness.Centre(view)));
        ui.World.Input.SimulateWheel(-2);
        ui.Step();
        Assert.Equal(2 * view.WheelStep, view.ScrollPosition);
        ui.World.Input.SimulateWheel(-100);
        ui.Step();
        Assert.Equal(590, view.ScrollPosition);
        ui.World.Input.SimulateWheel(100);
        ui.Step();
        Assert.Equal(0, view.ScrollPosition);
    }

    [Fact]
    public void Rows_outside_the_view_are_clipped_from_touches()
    {
        var (ui, view, buttons, clicked) = Make();
        var viewRect = view.Rect().WorldRect;
        // Row 5 lies below the view: a tap just under the view hits nothing of the list.
        var below = new Vector2(viewRect.Center.X, viewRect.Y - 20);
        // Makes sure a row's rectangle does reach the point, so that no click means clipping and
        // not a gap. The point is at 190, and row 3 runs from 160 to 240.
        Assert.True(buttons[3].Rect().WorldRect.Contains(below) || buttons[4].Rect().WorldRect.Contains(below));
        ui.Down(0, below);
        ui.Up(0, below);
        Assert.Empty(clicked);

        // The same kind of tap on a visible row does click, which shows that the empty result
        // above was not a tap gone astray.
        ui.Down(0, UiHarness.Centre(buttons[0]));
        ui.Up(0, UiHarness.Centre(buttons[0]));
        Assert.Equal([0], clicked);
    }

    [Fact]
    public void A_drag_that_starts_on_a_row_scrolls_the_list_and_does_not_click()
    {
        var (ui, view, buttons, clicked) = Make();
        var start = UiHarness.Centre(buttons[1]);
        ui.Down(0, start);
        Assert.True(buttons[1].IsPressed);
        // Six units are still within the slack of a press, so the list stays put; 100 units turn
        // the press into a drag.
        ui.Move(0, start + new Vector2(0, 6));
        Assert.Equal(0, view.ScrollPosition);
        ui.Move(0, start + new Vector2(0, 100));
        Assert.False(buttons[1].IsPressed);
        Assert.True(view.IsDragging);
        // How much of the first long move the list takes up is left open. Only the 50 units after
        // it must be followed one for one.
        float taken = view.ScrollPosition;
        ui.Move(0, start + new Vector2(0, 150));
        Assert.Equal(taken + 50, view.ScrollPosition, 3);
        ui.Up(0, start + new Vector2(0, 150));
        Assert.Empty(clicked);
    }

    [Fact]
    public void Focus_by_keyboard_scrolls_the_focused_row_into_view()
    {
        var (ui, view, buttons, _) = Make();
        // The first Tab reaches row 0 and the sixth row 5, which without scrolling would lie
        // between -20 and 60, wholly below the view.
        for (int i = 0; i < 6; i++) ui.Key(Key.Tab);
        Assert.Same(buttons[5], ui.World.Ui.Focused);
        ui.Step();
        var viewRect = view.Rect().WorldRect;
        var row = buttons[5].Rect().WorldRect;
        Assert.True(row.Y >= viewRect.Y - 0.01f && row.YMax <= viewRect.YMax + 0.01f);
    }
}
