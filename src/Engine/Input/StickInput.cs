namespace Dunmarrow.Engine.Input;

/// <summary>
/// An analogue binding made from four direction actions, or from a pad stick when no direction is held.
/// Directions walk at <paramref name="WalkDeflection"/> on every axis; the boost action pushes the stick
/// to its rim. A pad stick inside <paramref name="PadDeadZone"/> writes nothing.
/// </summary>
public sealed record StickInput(
    string Binding,
    string Up,
    string Down,
    string Left,
    string Right,
    string Boost,
    float WalkDeflection,
    GamepadAxis PadX,
    GamepadAxis PadY,
    float PadDeadZone);
