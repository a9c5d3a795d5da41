namespace Dunmarrow.Engine.Input;

/// <summary>
/// One keyboard event of a frame, in the order it happened: a key going down (or repeating while held)
/// with the modifiers held at that moment, or text typed.
/// </summary>
public readonly record struct KeyStroke(Key Key, string Text, bool Control, bool Shift)
{
    public bool IsText => Text.Length > 0;

    public static KeyStroke Typed(string text) => new(default, text, false, false);
}
