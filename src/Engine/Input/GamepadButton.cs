namespace Dunmarrow.Engine.Input;

/// <summary>Gamepad buttons by position, so every pad layout maps the same way.</summary>
public enum GamepadButton
{
    /// <summary>Bottom face button.</summary>
    South,

    /// <summary>Right face button.</summary>
    East,

    /// <summary>Left face button.</summary>
    West,

    /// <summary>Top face button.</summary>
    North,
    LeftBumper,
    RightBumper,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    Guide,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
