/*
 * Checks how sliders, progress bars and toggles react to fingers and keys, and which changes their
 * listeners hear about. The controls are built on a harness canvas and stepped once, so their
 * rectangles are known before a finger is aimed at them.
 */
using System.Numerics;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Engine.Tests.UI;

public class SliderAndToggleTests
{
    /// <summary>
    /// The position is a share of the slider's width on a range of 0 to 10: 0.27 gives 2.7, rounded
    /// to 3 for whole numbers. Shares of 1.5 and -1 lie beyond the ends and stop at 10 and 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 2.5f)]
    [InlineData(true, 0.27f, 3f)]
    [InlineData(false, 1.5f, 10f)]
    [InlineData(false, -1f, 0f)]
    public void A_finger_sets_the_slider_where_it_touches(bool whole, float along, float expected)
    {
        var ui = new UiHarness();
        var slider = ui.Build(c => Ui.Slider(c, "Volume", 0, 10, 5, whole).Place(Alignment.Center, Vector2.Zero, new(400, 40)));
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        ui.Step();
        var r = slider.Rect().WorldRect;
        // The finger lands where the slider already stands, at 5, so the press brings no value of
        // its own into the list.
        ui.Down(0, r.Center);
        ui.Move(0, new Vector2(r.X + r.Width * along, r.Center.Y));
        ui.Up(0, new Vector2(r.X + r.Width * along, r.Center.Y));
        Assert.Equal(expected, slider.Value, 4);
        // Repeats of the final value are accepted, but no other value may be reported on the way.
        Assert.Equal([expected], values.Distinct());
    }

    [Fact]
    public void Arrow_keys_step_a_focused_slider_and_a_progress_bar_ignores_fingers()
    {
        var ui = new UiHarness();
        var (slider, bar) = ui.Build(c => (
            Ui.Slider(c, "Bots", 0, 11, 4, wholeNumbers: true).Place(Alignment.Center, new(0, 100), new(400, 40)),
            Ui.ProgressBar(c, "Loading")));
        ui.Step();
        ui.Key(Key.Tab);
        ui.Key(Key.Right);
        ui.Key(Key.Right);
        ui.Key(Key.Left);
        // Two steps up and one down from 4.
        Assert.Equal(5, slider.Value);

        bar.Value = 0.3f;
        var r = bar.Rect().WorldRect;
        ui.Down(0, new Vector2(r.XMax - 1, r.Center.Y));
        ui.Up(0, new Vector2(r.XMax - 1, r.Center.Y));
        Assert.Equal(0.3f, bar.Value);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_on_submit()
    {
        var ui = new UiHarness();
        var toggle = ui.Build(c => Ui.Toggle(c, "Sounds", "Sound effects", isOn: true));
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        ui.Step();
        ui.Down(0, UiHarness.Centre(toggle));
        ui.Up(0, UiHarness.Centre(toggle));
        ui.Key(Key.Tab);
        ui.Key(Key.Enter);
        // The toggle is on again by now, so this does change it, yet the listener must hear only
        // the click and the key.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([false, true], seen);
    }
}
