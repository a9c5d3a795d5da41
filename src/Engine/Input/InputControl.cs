namespace Dunmarrow.Engine.Input;

/// <summary>
/// One key, mouse button, pad button or pad axis. Its text form ("Key.W", "Mouse.Left", "Pad.North",
/// "Axis.RightTrigger") is what the preferences keep, so a stored binding survives reordered enums.
/// </summary>
public readonly record struct InputControl(InputDevice Device, int Code)
{
    /// <summary>Travel past which a pad axis (a trigger) counts as held.</summary>
    public const float AxisHeld = 0.5f;

    public static InputControl Of(Key key) => new(InputDevice.Key, (int)key);
    public static InputControl Of(MouseButton button) => new(InputDevice.Mouse, (int)button);
    public static InputControl Of(GamepadButton button) => new(InputDevice.PadButton, (int)button);
    public static InputControl Of(GamepadAxis axis) => new(InputDevice.PadAxis, (int)axis);

    public override string ToString() => Device switch
    {
        InputDevice.Key => "Key." + (Key)Code,
        InputDevice.Mouse => "Mouse." + (MouseButton)Code,
        InputDevice.PadButton => "Pad." + (GamepadButton)Code,
        _ => "Axis." + (GamepadAxis)Code,
    };

    /// <summary>Reads the text form; anything else (a number, an unknown name) is refused.</summary>
    public static bool TryParse(string? text, out InputControl control)
    {
        control = default;
        int dot = text?.IndexOf('.') ?? -1;
        if (dot <= 0) return false;
        string name = text![(dot + 1)..];
        return text[..dot] switch
        {
            "Key" => Named<Key>(name, InputDevice.Key, out control),
            "Mouse" => Named<MouseButton>(name, InputDevice.Mouse, out control),
            "Pad" => Named<GamepadButton>(name, InputDevice.PadButton, out control),
            "Axis" => Named<GamepadAxis>(name, InputDevice.PadAxis, out control),
            _ => false,
        };
    }

    private static bool Named<T>(string name, InputDevice device, out InputControl control) where T : struct, Enum
    {
        control = default;
        // Plain names only: the enum parser would also take numbers and comma lists.
        if (name.Length == 0 || !char.IsLetter(name[0]) || !name.All(char.IsLetterOrDigit)) return false;
        if (!Enum.TryParse<T>(name, out var value) || !Enum.IsDefined(value)) return false;
        control = new InputControl(device, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }
}
