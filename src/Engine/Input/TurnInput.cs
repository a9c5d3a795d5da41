namespace Dunmarrow.Engine.Input;

/// <summary>
/// Turning written as a swipe: mouse motion (only while the window holds the pointer) times
/// <paramref name="MouseScale"/>, plus the pad axis at <paramref name="PadSpeed"/> swipe pixels a second.
/// </summary>
public sealed record TurnInput(string Binding, float MouseScale, GamepadAxis PadAxis, float PadSpeed);
