/*
 * Turns the controls bound to an action into the short text the HUD prints beside it. For walks an
 * action's controls in their own order, IsOn tests them against the device in use, and the first
 * match goes to Name. The public Name picks the enum a control's code belongs to from its device,
 * then hands keys and pad buttons to the private overloads. The class keeps no state.
 */
using Dunmarrow.Engine.Input;

namespace Dunmarrow.Game.UI;

/// <summary>The short names of keys, mouse and pad buttons that the HUD writes beside what they do.</summary>
public static class KeyHints
{
    /// <summary>The first control of an action on the device in use, or "" when it has none there.</summary>
    public static string For(ActionMap? map, string action, InputSource source)
    {
        if (map?.Find(action) is not { } found) return "";
        foreach (var control in found.Controls)
            if (IsOn(control, source)) return Name(control);
        return "";
    }

    /// <summary>
    /// A source other than Gamepad, Touch included, is matched against keys and mouse buttons.
    /// </summary>
    public static bool IsOn(InputControl control, InputSource source) => source == InputSource.Gamepad
        ? control.Device is InputDevice.PadButton or InputDevice.PadAxis
        : control.Device is InputDevice.Key or InputDevice.Mouse;

    /// <summary>
    /// Code is a bare number that only Device gives a meaning, so a cast must stay with its own
    /// device. What is not a key, mouse button or pad button is read as an axis.
    /// </summary>
    public static string Name(InputControl control) => control.Device switch
    {
        InputDevice.Key => Name((Key)control.Code),
        InputDevice.Mouse => (MouseButton)control.Code switch
        {
            MouseButton.Left => "LMB",
            MouseButton.Right => "RMB",
            _ => "MMB",
        },
        InputDevice.PadButton => Name((GamepadButton)control.Code),
        _ => (GamepadAxis)control.Code switch
        {
            GamepadAxis.LeftTrigger => "LT",
            GamepadAxis.RightTrigger => "RT",
            var axis => axis.ToString(),
        },
    };

    /// <summary>
    /// Digit keys would otherwise print their enum names, such as D7; here the offset 7 added to
    /// '0' gives "7". This needs D0 to D9 to be consecutive in the enum.
    /// </summary>
    private static string Name(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.Escape => "Esc",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Backspace => "Bksp",
        Key.CapsLock => "Caps",
        _ => key.ToString(),
    };

    private static string Name(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "LS",
        GamepadButton.RightStick => "RS",
        GamepadButton.DPadUp => "D-Up",
        GamepadButton.DPadDown => "D-Down",
        GamepadButton.DPadLeft => "D-Left",
        GamepadButton.DPadRight => "D-Right",
        _ => button.ToString(),
    };
}
