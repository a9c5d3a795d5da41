/*
 * Turns bound controls into the words a player reads, with no state of its own. Name picks the
 * wording by device, leaving keys and pad buttons to their own tables, and whatever those tables
 * don't list goes through Spaced, which splits the enum member's name. Keys and PadControls run
 * the same wording over an action's controls through Join. The result is plain text, so the
 * binding prompt and KeyHint escape it before placing it in a label.
 */
using System.Text;
using Dunmarrow.Engine.Input;

namespace Dunmarrow.Game.UI.Settings;

/// <summary>How a control is written for the player: on the keys screen, in the help and in hints.</summary>
public static class ControlText
{
    public const string Unbound = "—";

    /// <summary>
    /// Null means an empty slot. The last arm reads any device other than key, mouse or pad button
    /// as an axis, and a mouse button other than left or right reads as the middle one.
    /// </summary>
    public static string Name(InputControl? control) => control is not { } c ? Unbound : c.Device switch
    {
        InputDevice.Key => Key((Key)c.Code),
        InputDevice.Mouse => (MouseButton)c.Code switch
        {
            MouseButton.Left => "Left mouse",
            MouseButton.Right => "Right mouse",
            _ => "Middle mouse",
        },
        InputDevice.PadButton => Pad((GamepadButton)c.Code),
        _ => (GamepadAxis)c.Code switch
        {
            GamepadAxis.LeftTrigger => "Left trigger",
            GamepadAxis.RightTrigger => "Right trigger",
            var axis => Spaced(axis.ToString()),
        },
    };

    /// <summary>The action's keyboard and mouse controls joined by " / ", or <see cref="Unbound"/>.</summary>
    public static string Keys(InputAction? action) => Join(action, pad: false);

    public static string PadControls(InputAction? action) => Join(action, pad: true);

    private static string Join(InputAction? action, bool pad)
    {
        // A null action ends up as an empty list, just like an action with no control of the
        // wanted kind.
        var names = action?.Controls.Where(c => BindingSlots.IsPad(c) == pad).Select(c => Name(c)).ToList() ?? [];
        return names.Count == 0 ? Unbound : string.Join(" / ", names);
    }

    /// <summary>
    /// Digits rely on D0 to D9 being consecutive: D7 minus D0 is 7. The enum is qualified because a
    /// bare Key here finds this method.
    /// </summary>
    private static string Key(Key key) => key switch
    {
        >= Engine.Input.Key.D0 and <= Engine.Input.Key.D9 => ((int)(key - Engine.Input.Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Engine.Input.Key.LeftShift => "Shift",
        Engine.Input.Key.RightShift => "Right Shift",
        Engine.Input.Key.LeftControl => "Ctrl",
        Engine.Input.Key.RightControl => "Right Ctrl",
        Engine.Input.Key.LeftAlt => "Alt",
        Engine.Input.Key.RightAlt => "Right Alt",
        Engine.Input.Key.Minus => "-",
        Engine.Input.Key.Equal => "=",
        Engine.Input.Key.LeftBracket => "[",
        Engine.Input.Key.RightBracket => "]",
        Engine.Input.Key.Backslash => "\\",
        Engine.Input.Key.Semicolon => ";",
        Engine.Input.Key.Apostrophe => "'",
        Engine.Input.Key.Comma => ",",
        Engine.Input.Key.Period => ".",
        Engine.Input.Key.Slash => "/",
        Engine.Input.Key.Grave => "`",
        _ => Spaced(key.ToString()),
    };

    /// <summary>
    /// The D-pad needs its own entries, as Spaced would turn DPadUp into "DPad up".
    /// </summary>
    private static string Pad(GamepadButton button) => button switch
    {
        GamepadButton.South => "A (South)",
        GamepadButton.East => "B (East)",
        GamepadButton.West => "X (West)",
        GamepadButton.North => "Y (North)",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.DPadRight => "D-pad right",
        _ => Spaced(button.ToString()),
    };

    /// <summary>"PageUp" as "Page up", "LeftBumper" as "Left bumper".</summary>
    private static string Spaced(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            // Only a capital after a non-capital starts a new word, so runs of capitals stay
            // together and "F12" is unchanged.
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) text.Append(' ').Append(char.ToLowerInvariant(name[i]));
            else text.Append(name[i]);
        }
        return text.ToString();
    }
}
