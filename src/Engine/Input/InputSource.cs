namespace Dunmarrow.Engine.Input;

/// <summary>Which kind of device the player used last: the game shows the controls that suit it.</summary>
public enum InputSource
{
    /// <summary>A finger, or the mouse used as one on the on-screen controls.</summary>
    Touch,
    KeyboardMouse,
    Gamepad,
}
