/*
 * Checks how InputState turns simulated events into state that is read frame by frame: touch
 * phases, key and button edges, typed text, key strokes, named bindings, stick values and mouse
 * motion. Most tests take a Fresh state, simulate events, call Frame and then read the result.
 * What happens between two Frame calls shows after the second one, and edges, text and sums are
 * expected to be gone one Frame later. The last test steps a World instead and reads the
 * InputState it owns.
 */
using System.Numerics;
using Dunmarrow.Engine.Input;

namespace Dunmarrow.Engine.Tests.Input;

public class InputStateTests
{
    private static InputState Fresh() => new();

    private static void Frame(InputState input)
    {
        input.EndFrame();
        input.BeginFrame();
    }

    /// <summary>
    /// Joins the touches as id:phase in the order the state lists them, for example
    /// "1:Canceled,2:Canceled". With no touches the result is the empty string, which is how a
    /// finger that has disappeared is recognised.
    /// </summary>
    private static string Phases(InputState input) => string.Join(",", input.Touches.Select(t => $"{t.FingerId}:{t.Phase}"));

    [Fact]
    public void A_finger_goes_through_began_moved_stationary_ended_then_disappears()
    {
        var input = Fresh();
        var seen = new List<string>();
        input.SimulateTouch(3, new Vector2(10, 10), true);
        Frame(input); seen.Add(Phases(input));
        input.SimulateTouch(3, new Vector2(14, 7), true);
        Frame(input); seen.Add(Phases(input));
        // The delta is measured from the position of the frame before: (14, 7) less (10, 10) is
        // (4, -3).
        Assert.Equal(new Vector2(4, -3), input.GetTouch(0).DeltaPosition);
        // No event came since the last frame, so the finger that is still down turns Stationary
        // without being told.
        Frame(input); seen.Add(Phases(input));
        input.SimulateTouch(3, new Vector2(20, 7), false);
        Frame(input); seen.Add(Phases(input));
        // Lifting at another place still counts as motion: (20, 7) less (14, 7) is (6, 0). The
        // start position stays where the finger first came down.
        Assert.Equal(new Vector2(6, 0), input.GetTouch(0).DeltaPosition);
        Assert.Equal(new Vector2(10, 10), input.GetTouch(0).StartPosition);
        // Ended lasts one frame; after it the list is empty, which gives the last, empty entry.
        Frame(input); seen.Add(Phases(input));
        Assert.Equal(["3:Began", "3:Moved", "3:Stationary", "3:Ended", ""], seen);
    }

    [Fact]
    public void Taps_and_re_presses_between_frames_are_not_lost()
    {
        var input = Fresh();
        input.SimulateTouch(0, new Vector2(5, 5), true);
        // Down and up fall between the same two frames. Began takes the first frame and Ended is
        // put off to the next, so code that looks once a frame sees both.
        input.SimulateTouch(0, new Vector2(5, 5), false);
        Frame(input);
        Assert.Equal("0:Began", Phases(input));
        Assert.True(input.AnyTouchBegan);
        Frame(input);
        Assert.Equal("0:Ended", Phases(input));

        input.SimulateTouch(0, new Vector2(5, 5), true);
        Frame(input);
        // The finger is lifted and put down again within one gap. The next frame shows the end of
        // the old touch, and the new one begins a frame later with its own start position, (9, 9).
        input.SimulateTouch(0, new Vector2(5, 5), false);
        input.SimulateTouch(0, new Vector2(9, 9), true);
        Frame(input);
        Assert.Equal("0:Ended", Phases(input));
        Frame(input);
        Assert.Equal("0:Began", Phases(input));
        Assert.Equal(new Vector2(9, 9), input.GetTouch(0).StartPosition);
    }

    [Fact]
    public void Cancelled_fingers_stay_ignored_until_lifted()
    {
        var input = Fresh();
        input.SimulateTouch(1, Vector2.One, true);
        input.SimulateTouch(2, Vector2.One, true);
        Frame(input);
        input.CancelTouches();
        // This finger is still on the glass. Its event must not turn the cancelled touch into a
        // new one, neither in this frame nor after the Canceled phase has passed.
        input.SimulateTouch(1, Vector2.One, true);
        Frame(input);
        Assert.Equal("1:Canceled,2:Canceled", Phases(input));
        input.SimulateTouch(1, Vector2.One, true);
        Frame(input);
        Assert.Equal(0, input.TouchCount);
        // Only a lift makes the finger usable again. Finger 2 is not lifted, so it must stay out
        // of the last result.
        input.SimulateTouch(1, Vector2.One, false);
        Frame(input);
        input.SimulateTouch(1, Vector2.One, true);
        Frame(input);
        Assert.Equal("1:Began", Phases(input));
    }

    [Fact]
    public void Key_edges_last_one_frame_and_a_quick_tap_counts()
    {
        var input = Fresh();
        input.SimulateKey(Key.R, true);
        Frame(input);
        Assert.True(input.WasPressed(Key.R) && input.IsKeyDown(Key.R) && input.AnyKeyPressed);
        // With no new event the press edge is gone, while the key still reads as down.
        Frame(input);
        Assert.False(input.WasPressed(Key.R));
        Assert.True(input.IsKeyDown(Key.R));
        // A repeat comes from a key that is already down, so it is read through
        // WasPressedOrRepeated, which covers both cases.
        input.SimulateKeyRepeat(Key.R);
        Frame(input);
        Assert.True(input.WasPressedOrRepeated(Key.R));
        input.SimulateKey(Key.R, false);
        Frame(input);
        Assert.True(input.WasReleased(Key.R));

        input.SimulateKey(Key.Space, true);
        // As with touches, a tap inside one gap is stretched over two frames: pressed in the
        // first, released in the second.
        input.SimulateKey(Key.Space, false);
        Frame(input);
        Assert.True(input.WasPressed(Key.Space));
        Frame(input);
        Assert.True(input.WasReleased(Key.Space));
    }

    [Fact]
    public void Typed_text_lasts_one_frame_without_control_characters()
    {
        var input = Fresh();
        // The tab and the bell character are dropped, so five characters become "abc". The stroke
        // list holds the same filtered text as one typed stroke.
        input.SimulateText("a\tb\u0007c");
        Frame(input);
        Assert.Equal("abc", input.TypedText);
        Assert.Equal([KeyStroke.Typed("abc")], input.KeyStrokes);
        Frame(input);
        Assert.Equal("", input.TypedText);
        Assert.Empty(input.KeyStrokes);
    }

    [Fact]
    public void Every_key_stroke_between_two_frames_is_kept_in_order_with_the_modifiers_held_then_so_fast_typing_loses_nothing()
    {
        var input = Fresh();
        // A burst faster than the frame rate: the same key pressed and released three times, text between.
        input.SimulateText("x");
        for (int i = 0; i < 3; i++)
        {
            input.SimulateKey(Key.Backspace, true);
            input.SimulateKey(Key.Backspace, false);
        }
        input.SimulateText("y");
        // A chord whose keys are all up again before the frame starts.
        input.SimulateKey(Key.LeftControl, true);
        input.SimulateKey(Key.A, true);
        input.SimulateKey(Key.A, false);
        input.SimulateKey(Key.LeftControl, false);
        input.SimulateKey(Key.LeftShift, true);
        input.SimulateKey(Key.Left, true);
        // The repeat adds a second stroke equal to the first, so Left appears twice in the
        // expected list.
        input.SimulateKeyRepeat(Key.Left);
        Frame(input);

        // The last two arguments are control and shift as they were at the time of the stroke: A
        // pressed under LeftControl has true and false, Left under LeftShift has false and true. A
        // modifier's own stroke does not count itself. Releases add no stroke, so two texts, seven
        // presses and one repeat make ten entries.
        var backspace = new KeyStroke(Key.Backspace, "", false, false);
        Assert.Equal(
            [KeyStroke.Typed("x"), backspace, backspace, backspace, KeyStroke.Typed("y"),
             new(Key.LeftControl, "", false, false), new(Key.A, "", true, false),
             new(Key.LeftShift, "", false, false), new(Key.Left, "", false, true), new(Key.Left, "", false, true)],
            input.KeyStrokes);
        // Holding a key is one stroke, not one a frame.
        Frame(input);
        Assert.Empty(input.KeyStrokes);
    }

    [Fact]
    public void Bindings_are_read_the_frame_after_they_are_written_and_the_stronger_write_wins()
    {
        var input = Fresh();
        input.SetBinding("Move", new Vector2(0, 1));
        // The second write has length 0.2 against 1 for the first, so the first one stays although
        // it is older.
        input.SetBinding("Move", new Vector2(0.2f, 0));
        input.SetButtonBinding("Fire", true);
        // A write is not visible until the next frame begins, so the binding still reads zero
        // here.
        Assert.Equal(Vector2.Zero, input.GetBinding("Move"));
        Frame(input);
        Assert.Equal(new Vector2(0, 1), input.GetBinding("Move"));
        Assert.True(input.WasBindingPressed("Fire") && input.IsBindingHeld("Fire"));
        // A binding must be written again in each frame to stay held. Fire is, so it is held
        // without a new press; Move is not, so it falls back to zero.
        input.SetButtonBinding("Fire", true);
        Frame(input);
        Assert.Equal(Vector2.Zero, input.GetBinding("Move"));
        Assert.True(input.IsBindingHeld("Fire") && !input.WasBindingPressed("Fire"));
        // Nobody wrote Fire in this gap, and that alone counts as its release.
        Frame(input);
        Assert.True(input.WasBindingReleased("Fire"));
        // A name that was never written reads as zero and does not throw.
        Assert.Equal(Vector2.Zero, input.GetBinding("Unknown"));
    }

    [Fact]
    public void A_disconnected_pad_reads_as_released_and_bad_values_are_refused()
    {
        var input = Fresh();
        input.SimulateGamepad(true);
        // An axis is limited to 1, so 3 reads as 1. The NaN on the other axis is ignored and
        // leaves it at 0, which gives a stick of (1, 0).
        input.SimulateGamepadAxis(GamepadAxis.LeftX, 3);
        input.SimulateGamepadAxis(GamepadAxis.LeftY, float.NaN);
        input.SimulateGamepadButton(GamepadButton.South, true);
        input.SimulatePointer(new Vector2(float.NaN, 0));
        // A touch at a position that is not finite is dropped whole, so no finger appears. The
        // pointer above keeps its earlier position in the same way.
        input.SimulateTouch(0, new Vector2(float.PositiveInfinity, 0), true);
        Frame(input);
        Assert.Equal(new Vector2(1, 0), input.LeftStick);
        Assert.True(input.IsButtonDown(GamepadButton.South));
        Assert.Equal(0, input.TouchCount);
        Assert.Equal(Vector2.Zero, input.PointerPosition);

        // South gets no release event of its own; losing the pad has to produce the release edge
        // and bring the stick back to zero.
        input.SimulateGamepad(false);
        Frame(input);
        Assert.False(input.IsGamepadConnected);
        Assert.Equal(Vector2.Zero, input.LeftStick);
        Assert.True(input.WasButtonReleased(GamepadButton.South));
    }

    [Fact]
    public void Mouse_motion_and_wheel_add_up_between_frames()
    {
        var input = Fresh();
        input.SimulateMouseDelta(new Vector2(3, 1));
        // The motions add up by component: 3 + 2 is 5 and 1 - 4 is -3. The wheel adds up too, to
        // 1.5, and both start again from zero in the next frame.
        input.SimulateMouseDelta(new Vector2(2, -4));
        input.SimulateWheel(1);
        input.SimulateWheel(0.5f);
        Frame(input);
        Assert.Equal(new Vector2(5, -3), input.MouseDelta);
        Assert.Equal(1.5f, input.MouseWheel);
        Frame(input);
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        Assert.Equal(0, input.MouseWheel);
    }

    [Fact]
    public void A_pointer_capture_request_lasts_the_frame_it_was_made_in()
    {
        var world = new World(new WorldOptions());
        world.Step(1f / 60);
        Assert.False(world.Input.PointerCaptureRequested);
        // A scene that stops asking (it was unloaded) must not leave the pointer held.
        world.Input.RequestPointerCapture();
        // Unlike a binding, the request is visible at once, before any step. The next step drops
        // it, so a scene has to ask again in each frame.
        Assert.True(world.Input.PointerCaptureRequested);
        world.Step(1f / 60);
        Assert.False(world.Input.PointerCaptureRequested);
    }
}
