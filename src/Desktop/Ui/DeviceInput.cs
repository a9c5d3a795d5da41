using System.Numerics;
using System.Text;
using Dunmarrow.Engine.Input;
using Raylib_cs;
using RMouse = Raylib_cs.MouseButton;

namespace Dunmarrow.Desktop.Ui;

/// <summary>
/// Copies this frame's mouse, keyboard and first gamepad onto a world's input: the left button is
/// finger 0 (so on-screen controls work under the mouse), the pointer is the hover position, and every
/// key press and typed character since the last frame is replayed in order. Losing the window's focus
/// lifts every finger and key.
/// </summary>
internal sealed class DeviceInput
{
    private readonly List<Key> presses = [];
    private readonly List<string> characters = [];
    private bool hadFocus = true;

    /// <summary>The window holds the mouse for turning: its buttons fire instead of touching the screen.</summary>
    public bool PointerCaptured { get; set; }

    public void Poll(InputState input)
    {
        bool focus = Raylib.IsWindowFocused();
        if (!focus)
        {
            if (hadFocus)
            {
                input.CancelTouches();
                input.ReleaseAllKeys();
            }
            hadFocus = false;
            input.SimulatePointer(Raylib.GetMousePosition(), false);
            return;
        }
        hadFocus = true;
        PollMouse(input);
        PollKeyboard(input);
        PollGamepad(input);
    }

    private void PollMouse(InputState input)
    {
        var position = Raylib.GetMousePosition();
        input.SimulatePointer(position, Raylib.IsCursorOnScreen() && !PointerCaptured);
        Button(RMouse.Left, Engine.Input.MouseButton.Left, input, position, finger: !PointerCaptured);
        Button(RMouse.Right, Engine.Input.MouseButton.Right, input, position, finger: false);
        Button(RMouse.Middle, Engine.Input.MouseButton.Middle, input, position, finger: false);
        input.SimulateMouseDelta(Raylib.GetMouseDelta());
        input.SimulateWheel(Raylib.GetMouseWheelMove());
    }

    private static void Button(RMouse device, Engine.Input.MouseButton button, InputState input, Vector2 at, bool finger)
    {
        bool down = Raylib.IsMouseButtonDown(device);
        if (Raylib.IsMouseButtonPressed(device) && !down)
        {
            // Pressed and released within one frame: still a click.
            input.SimulateMouseButton(button, true);
            if (finger) input.SimulateTouch(0, at, true);
        }
        input.SimulateMouseButton(button, down);
        if (finger) input.SimulateTouch(0, at, down);
    }

    private void PollKeyboard(InputState input)
    {
        presses.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (KeyMap.TryGetKey((KeyboardKey)k, out var key)) presses.Add(key);
        characters.Clear();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (Rune.IsValid(cp)) characters.Add(new Rune(cp).ToString());
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        KeyboardReplay.Apply(input, presses, characters, ctrl, alt);

        // Then the keys as they are now: released ones go up, and the held ones repeat.
        foreach (var (key, device) in KeyMap.Keys)
        {
            input.SimulateKey(key, Raylib.IsKeyDown(device));
            if (Raylib.IsKeyPressedRepeat(device)) input.SimulateKeyRepeat(key);
        }
    }

    private static void PollGamepad(InputState input)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        input.SimulateGamepad(connected);
        if (!connected) return;
        input.SimulateGamepadAxis(Engine.Input.GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
        input.SimulateGamepadAxis(Engine.Input.GamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
        input.SimulateGamepadAxis(Engine.Input.GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
        input.SimulateGamepadAxis(Engine.Input.GamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
        // The library reports triggers from −1 (released) to 1 (pressed).
        input.SimulateGamepadAxis(Engine.Input.GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1) / 2);
        input.SimulateGamepadAxis(Engine.Input.GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1) / 2);
        foreach (var (button, device) in KeyMap.PadButtons) input.SimulateGamepadButton(button, Raylib.IsGamepadButtonDown(0, device));
    }
}
