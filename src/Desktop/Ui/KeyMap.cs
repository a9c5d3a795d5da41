/*
 * Pairs the engine's keys and pad buttons with raylib's in two static tables, which input code can
 * walk or search. BuildKeys fills the key table once, when the class is initialised, and a
 * dictionary derived from that table lets TryGetKey answer from the device side without a scan.
 * The pad buttons have only their table, written out in full. A key that is in no pair has no
 * translation, and TryGetKey then returns false.
 */
using Dunmarrow.Engine.Input;
using Raylib_cs;
using PadButton = Raylib_cs.GamepadButton;

namespace Dunmarrow.Desktop.Ui;

/// <summary>The engine's keys and pad buttons against the window library's.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above ByDevice: static initialisers run in textual order, so with the two swapped
    /// the dictionary would be built from a null array and the class would fail to initialise.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Device)[] Keys = BuildKeys();

    /// <summary>
    /// ToDictionary throws on a repeated key, so each raylib key may stand in one pair only; a
    /// duplicate added to BuildKeys would surface as a type initialisation error at the first use
    /// of this class.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByDevice = Keys.ToDictionary(k => k.Device, k => k.Key);

    /// <summary>
    /// Face buttons are paired by position, so South is the lowest of the right-hand group whatever
    /// is printed on it. Raylib calls both shoulder rows triggers: its Trigger1 is the bumper here
    /// and its Trigger2 the trigger.
    /// </summary>
    public static readonly (Engine.Input.GamepadButton Button, PadButton Device)[] PadButtons =
    [
        (Engine.Input.GamepadButton.South, PadButton.RightFaceDown),
        (Engine.Input.GamepadButton.East, PadButton.RightFaceRight),
        (Engine.Input.GamepadButton.West, PadButton.RightFaceLeft),
        (Engine.Input.GamepadButton.North, PadButton.RightFaceUp),
        (Engine.Input.GamepadButton.LeftBumper, PadButton.LeftTrigger1),
        (Engine.Input.GamepadButton.RightBumper, PadButton.RightTrigger1),
        (Engine.Input.GamepadButton.LeftTrigger, PadButton.LeftTrigger2),
        (Engine.Input.GamepadButton.RightTrigger, PadButton.RightTrigger2),
        (Engine.Input.GamepadButton.Back, PadButton.MiddleLeft),
        (Engine.Input.GamepadButton.Start, PadButton.MiddleRight),
        (Engine.Input.GamepadButton.Guide, PadButton.Middle),
        (Engine.Input.GamepadButton.LeftStick, PadButton.LeftThumb),
        (Engine.Input.GamepadButton.RightStick, PadButton.RightThumb),
        (Engine.Input.GamepadButton.DPadUp, PadButton.LeftFaceUp),
        (Engine.Input.GamepadButton.DPadDown, PadButton.LeftFaceDown),
        (Engine.Input.GamepadButton.DPadLeft, PadButton.LeftFaceLeft),
        (Engine.Input.GamepadButton.DPadRight, PadButton.LeftFaceRight),
    ];

    /// <summary>The engine's key for one of the window library's, when it has one.</summary>
    public static bool TryGetKey(KeyboardKey device, out Key key) => ByDevice.TryGetValue(device, out key);

    /// <summary>
    /// Runs are added by counting and the rest by name. The order of the pairs does not matter to
    /// the lookup.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var map = new List<(Key, KeyboardKey)>();
        // These four loops rely on both enums numbering each run consecutively and in the same
        // order. With i = 2 this one pairs C with C, and the next pairs D2 with Two; inserting a
        // value inside a run of Key would shift the pairs after it.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightSuper, KeyboardKey.RightSuper),
            (Key.CapsLock, KeyboardKey.CapsLock), (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Backslash, KeyboardKey.Backslash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadDecimal, KeyboardKey.KpDecimal), (Key.KeypadDivide, KeyboardKey.KpDivide),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadSubtract, KeyboardKey.KpSubtract),
            (Key.KeypadAdd, KeyboardKey.KpAdd), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.Pause, KeyboardKey.Pause), (Key.PrintScreen, KeyboardKey.PrintScreen), (Key.Menu, KeyboardKey.KeyboardMenu),
        ]);
        return [.. map];
    }
}
