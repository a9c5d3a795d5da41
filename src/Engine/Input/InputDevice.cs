namespace Dunmarrow.Engine.Input;

/// <summary>The kind of device control an action can be bound to.</summary>
public enum InputDevice : byte
{
    Key,
    Mouse,
    PadButton,

    /// <summary>A gamepad axis, held past <see cref="InputControl.AxisHeld"/> of its travel.</summary>
    PadAxis,
}
