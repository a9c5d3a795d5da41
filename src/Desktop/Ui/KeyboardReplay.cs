using Dunmarrow.Engine.Input;

namespace Dunmarrow.Desktop.Ui;

/// <summary>
/// Replays a frame's keyboard onto a world's input in the order it happened. The window library queues
/// key presses and typed characters apart; each character belongs to the next press of a key that types,
/// unless Ctrl (without AltGr) was held, which types nothing. Characters with no such press (an input
/// method, the second half of a dead key) come last.
/// </summary>
internal static class KeyboardReplay
{
    /// <param name="presses">The keys pressed since the last frame, in order; a key may come more than once.</param>
    /// <param name="characters">The characters typed since the last frame, in order.</param>
    /// <param name="controlDown">Ctrl is down now.</param>
    /// <param name="altDown">Alt (or AltGr) is down now.</param>
    public static void Apply(InputState input, IReadOnlyList<Key> presses, IReadOnlyList<string> characters, bool controlDown, bool altDown)
    {
        // A modifier down now that was not pressed in this frame was already held at its start.
        bool control = controlDown && !presses.Any(IsControl);
        bool alt = altDown && !presses.Any(IsAlt);
        int next = 0;
        foreach (var key in presses)
        {
            // A key pressed again before the frame noticed its release is a new stroke all the same.
            input.SimulateKey(key, false);
            input.SimulateKey(key, true);
            control |= IsControl(key);
            alt |= IsAlt(key);
            if (next < characters.Count && TypesText(key) && !(control && !alt)) input.SimulateText(characters[next++]);
        }
        for (; next < characters.Count; next++) input.SimulateText(characters[next]);
    }

    private static bool IsControl(Key key) => key is Key.LeftControl or Key.RightControl;

    private static bool IsAlt(Key key) => key is Key.LeftAlt or Key.RightAlt;

    /// <summary>Keys that type a character on their own (letters, digits, space, punctuation, the keypad's).</summary>
    private static bool TypesText(Key key) => key is (>= Key.A and <= Key.D9) or Key.Space
        or (>= Key.Minus and <= Key.Grave) or (>= Key.Keypad0 and <= Key.KeypadAdd);
}
