/*
 * Checks which device InputState names as its Source after simulated touches, keys, mouse and
 * gamepad input. The theory pairs a named gesture with the source it must lead to and plays it
 * through Apply; the fact takes one InputState through a chain of inputs and checks which of them
 * leave the source alone. Input is simulated first and read after Frame has ended one frame and
 * begun the next. Held keys, sticks and touches carry over between steps, so the order of the
 * steps matters.
 */
using System.Numerics;
using Dunmarrow.Engine.Input;

namespace Dunmarrow.Engine.Tests.Input;

public class InputSourceTests
{
    private static void Frame(InputState input)
    {
        input.EndFrame();
        input.BeginFrame();
    }

    public static TheoryData<string, InputSource> Inputs => new()
    {
        { "finger", InputSource.Touch },
        { "mouse as finger", InputSource.Touch },
        { "key", InputSource.KeyboardMouse },
        { "right mouse", InputSource.KeyboardMouse },
        { "held mouse moved", InputSource.KeyboardMouse },
        { "pad button", InputSource.Gamepad },
        { "stick", InputSource.Gamepad },
        { "trigger", InputSource.Gamepad },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Each_device_makes_itself_the_source_in_the_frame_of_its_input(string what, InputSource expected)
    {
        var input = new InputState();
        // Start from another source than the expected one.
        if (expected == InputSource.KeyboardMouse) input.SimulateGamepadButton(GamepadButton.South, true);
        else input.SimulateKey(Key.W, true);
        Frame(input);
        // Both are let go whichever one was pressed, and another frame passes, so nothing from the
        // setup is still held when the gesture comes.
        input.SimulateGamepadButton(GamepadButton.South, false);
        input.SimulateKey(Key.W, false);
        Frame(input);

        Apply(input, what);
        // Only one frame runs after the gesture, so a source that changed a frame late would fail.
        Frame(input);
        Assert.Equal(expected, input.Source);
    }

    private static void Apply(InputState input, string what)
    {
        // The names must match those in Inputs. An unknown name simulates nothing, so the source
        // stays at the one from the setup and the assertion fails.
        switch (what)
        {
            case "finger": input.SimulateTouch(1, new Vector2(50, 50), true); break;
            case "mouse as finger":
                // The button and finger 0 go down in the same frame and Touch is expected, so the
                // touch has to win over the left button.
                input.SimulateMouseButton(MouseButton.Left, true);
                input.SimulateTouch(0, new Vector2(50, 50), true);
                break;
            case "key": input.SimulateKey(Key.R, true); break;
            case "right mouse": input.SimulateMouseButton(MouseButton.Right, true); break;
            case "held mouse moved":
                // The pointer being out of the window is what lets this motion of 6 count; the
                // other test moves 40 inside the window and expects no change.
                input.SimulatePointer(new Vector2(10, 10), inWindow: false);
                input.SimulateMouseDelta(new Vector2(6, 0));
                break;
            case "pad button": input.SimulateGamepadButton(GamepadButton.West, true); break;
            case "stick":
                input.SimulateGamepad(true);
                input.SimulateGamepadAxis(GamepadAxis.LeftX, -0.9f);
                break;
            case "trigger":
                input.SimulateGamepad(true);
                input.SimulateGamepadAxis(GamepadAxis.RightTrigger, 1f);
                break;
        }
    }

    [Fact]
    public void A_free_pointer_moving_a_resting_stick_and_a_nudge_of_the_mouse_leave_the_source_as_it_was()
    {
        var input = new InputState();
        input.SimulateGamepad(true);
        input.SimulateGamepadButton(GamepadButton.South, true);
        input.SimulateGamepadAxis(GamepadAxis.LeftY, 0.8f);
        Frame(input);
        Assert.Equal(InputSource.Gamepad, input.Source);

        // A key while the stick is still held: the keyboard takes over and the held stick does not take it back.
        input.SimulateKey(Key.W, true);
        // In the second frame the key press is no longer new while the stick is still at 0.8, and
        // the source must hold even then.
        Frame(input);
        Frame(input);
        Assert.Equal(InputSource.KeyboardMouse, input.Source);

        // The pad goes back to rest before the touch, so nothing on it competes. W stays down to
        // the end of the test, so a key that is merely held must not take the source back either.
        input.SimulateGamepadAxis(GamepadAxis.LeftY, 0);
        input.SimulateGamepadButton(GamepadButton.South, false);
        input.SimulateTouch(0, new Vector2(5, 5), true);
        Frame(input);
        Assert.Equal(InputSource.Touch, input.Source);

        // The pointer moving over the window is the finger finding its way, and a drift of the held mouse is noise.
        input.SimulatePointer(new Vector2(30, 30), inWindow: true);
        input.SimulateMouseDelta(new Vector2(40, 0));
        Frame(input);
        input.SimulatePointer(new Vector2(30, 30), inWindow: false);
        // A motion of about 1.4 is too small to count, where 6 is enough in the theory.
        input.SimulateMouseDelta(new Vector2(1, 1));
        Frame(input);
        // A deflection of 0.2 counts as rest, where 0.9 is enough in the theory.
        input.SimulateGamepadAxis(GamepadAxis.LeftX, 0.2f);
        Frame(input);
        Assert.Equal(InputSource.Touch, input.Source);
    }
}
