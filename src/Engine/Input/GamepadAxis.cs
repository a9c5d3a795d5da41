namespace Dunmarrow.Engine.Input;

/// <summary>
/// Gamepad axes. Sticks run −1..1 with y up (pushed away from the player is positive), like the UI's
/// joysticks; triggers run 0 (released) to 1 (fully pressed).
/// </summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
