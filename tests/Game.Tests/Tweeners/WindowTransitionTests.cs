/*
 * Tests the tweeners that open and close a window by scale or by alpha, and one that pulses a
 * badge. Make builds a closed window, and Scaler or Fader attaches a tweener with known durations.
 * Each test then steps simulated time to just before or just after those durations and reads the
 * scale, the alpha and whether the root is active. Opening runs the window first and its back
 * button second.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Tests.Scenes;
using Dunmarrow.Game.Tweeners;

namespace Dunmarrow.Game.Tests.Tweeners;

public class WindowTransitionTests
{
    private sealed record Window(GameObject Root, Transform Panel, Transform Back, CanvasGroup Group);

    /// <summary>
    /// The window starts closed: alpha 0, panel and button at scale zero, root inactive. Opening
    /// therefore has to switch the root on itself.
    /// </summary>
    private static (GameHarness, Window) Make()
    {
        var h = new GameHarness(registerScenes: false);
        var window = h.Build(w =>
        {
            var root = new GameObject(w, "Window");
            var panel = new GameObject(w, "Panel", root.Transform);
            var back = new GameObject(w, "Back", panel.Transform);
            var group = root.AddComponent<CanvasGroup>();
            group.Alpha = 0;
            panel.Transform.LocalScale = Vector2.Zero;
            back.Transform.LocalScale = Vector2.Zero;
            root.SetActive(false);
            return new Window(root, panel.Transform, back.Transform, group);
        });
        return (h, window);
    }

    /// <summary>
    /// The tweener sits on an object of its own, outside the window, so hiding the root does not
    /// switch the tweener off. Here targetPos and defaultPos are panel scales.
    /// </summary>
    private static UIDisplayOnTweener Scaler(GameHarness h, Window w) => h.Build(world =>
    {
        var t = new GameObject(world, "Tweener").AddComponent<UIDisplayOnTweener>();
        t.parentCanvas = w.Root;
        t.wholeDisplay = w.Panel;
        t.backButton = w.Back;
        t.targetPos = 1.2f;
        t.defaultPos = 0.1f;
        t.duration = 0.3f;
        t.durationBackButton = 0.2f;
        t.durationClosed = 0.25f;
        return t;
    });

    /// <summary>
    /// Here targetPos and defaultPos are alpha values of the canvas group, not scales.
    /// </summary>
    private static UIFader Fader(GameHarness h, Window w) => h.Build(world =>
    {
        var t = new GameObject(world, "Fader").AddComponent<UIFader>();
        t.canvasGroup = w.Group;
        t.parentCanvas = w.Root;
        t.backButton = w.Back;
        t.targetPos = 0.9f;
        t.defaultPos = 0.05f;
        t.duration = 0.3f;
        t.durationBackButton = 0.2f;
        t.durationClosed = 0.25f;
        return t;
    });

    /// <summary>
    /// Scales are compared by distance, since a tween may end a rounding error away from its
    /// target.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    [Fact]
    public void Scale_window_grows_then_pops_its_button_and_closing_hides_it_once_shrunk()
    {
        var (h, w) = Make();
        var t = Scaler(h, w);
        t.OpenUI();
        Assert.True(w.Root.ActiveSelf);
        // 0.32 seconds is just past the panel's 0.3, so the button has at most begun to grow. The
        // next 0.22 makes 0.54, past the 0.5 that both take together.
        h.StepSeconds(0.32f);
        Near(new Vector2(1.2f), w.Panel.LocalScale);
        Assert.True(w.Back.LocalScale.X < 1);
        h.StepSeconds(0.22f);
        Assert.Equal(Vector2.One, w.Back.LocalScale);

        t.CloseUI();
        // Closing takes 0.25 seconds: at 0.1 the root must still show, and at 0.3 it must be
        // hidden.
        h.StepSeconds(0.1f);
        Assert.True(w.Root.ActiveSelf);
        h.StepSeconds(0.2f);
        // The panel stops at defaultPos and not at zero; hiding the root is what removes it from
        // view.
        Near(new Vector2(0.1f), w.Panel.LocalScale);
        Assert.Equal(Vector2.Zero, w.Back.LocalScale);
        Assert.False(w.Root.ActiveSelf);
    }

    [Fact]
    public void Fading_window_reaches_its_alpha_and_closing_hides_it_once_faded()
    {
        var (h, w) = Make();
        var t = Fader(h, w);
        t.OpenUI();
        h.StepSeconds(0.55f);
        Assert.Equal(0.9f, w.Group.Alpha, 4);
        Assert.Equal(Vector2.One, w.Back.LocalScale);

        t.CloseUI();
        h.StepSeconds(0.3f);
        Assert.Equal(0.05f, w.Group.Alpha, 4);
        Assert.False(w.Root.ActiveSelf);
    }

    [Fact]
    public void Closing_while_still_opening_leaves_the_window_closed_with_its_button_down()
    {
        var (h, w) = Make();
        var t = Scaler(h, w);
        t.OpenUI();
        h.StepSeconds(0.1f);
        t.CloseUI();
        // One second outlasts every duration, so an opening tween that survived the close would
        // have raised the button again by now.
        h.StepSeconds(1f);
        Assert.False(w.Root.ActiveSelf);
        Assert.Equal(Vector2.Zero, w.Back.LocalScale);

        t.OpenUI();
        h.StepSeconds(0.1f);
        t.CloseUI();
        // Opening right after closing, with no step between, must also cancel the pending hide, or
        // the root would go inactive 0.25 seconds later.
        t.OpenUI();
        h.StepSeconds(1f);
        Assert.True(w.Root.ActiveSelf);
        Near(new Vector2(1.2f), w.Panel.LocalScale);
    }

    [Fact]
    public void Pulse_holds_while_its_component_is_off_and_goes_on_when_back()
    {
        var h = new GameHarness(registerScenes: false);
        var pulse = h.Build(w =>
        {
            var p = new GameObject(w, "Badge").AddComponent<UISquizerTweener>();
            p.endVal = new Vector2(2);
            p.durations = 0.5f;
            return p;
        });
        h.StepSeconds(0.2f);
        pulse.Enabled = false;
        var held = pulse.Transform.LocalScale;
        // The pause lasts a full pulse duration, so a tween that ran on unseen would have moved
        // the scale.
        h.StepSeconds(0.5f);
        Assert.Equal(held, pulse.Transform.LocalScale);
        pulse.Enabled = true;
        h.StepSeconds(0.1f);
        Assert.NotEqual(held, pulse.Transform.LocalScale);
        // The tween is still active after the pause, so it was held and not ended.
        Assert.True(pulse.tween!.IsActive);
    }
}
