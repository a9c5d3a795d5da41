using Dunmarrow.Desktop.Ui;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;

namespace Dunmarrow.Desktop.Tests.Ui;

public sealed class KeyboardReplayTests
{
    public static TheoryData<string, string, bool, bool, string> Frames => new()
    {
        // A burst of Backspaces faster than the frame rate (eight presses and releases in one frame).
        { "Backspace Backspace Backspace Backspace Backspace Backspace Backspace Backspace", "", false, false,
          "Backspace Backspace Backspace Backspace Backspace Backspace Backspace Backspace" },
        // Typing and an editing key in one frame keep their order; each character follows its key.
        { "A Backspace B", "a b", false, false, "A 'a' Backspace B 'b'" },
        // Ctrl+A whose keys were both up again when the frame began: a chord, and no character.
        { "LeftControl A", "", false, false, "LeftControl Ctrl+A" },
        // Ctrl pressed in the frame makes chords of the keys after it, not of those before; AltGr types.
        { "D1 LeftControl C", "1", true, false, "D1 '1' LeftControl Ctrl+C" },
        { "RightAlt Q", "@", false, true, "RightAlt Q '@'" },
        // A shifted key gets the character it typed; a character without a key (an input method) comes last.
        { "LeftShift D2", "@ é", false, false, "LeftShift D2 '@' 'é'" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frames_key_presses_and_characters_become_strokes_in_the_order_they_were_typed(
        string presses, string characters, bool controlDown, bool altDown, string expected)
    {
        var world = new World();
        var keys = presses.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Key>).ToList();
        var typed = characters.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        KeyboardReplay.Apply(world.Input, keys, typed, controlDown, altDown);
        world.Step(1f / 60);

        Assert.Equal(expected, string.Join(' ', world.Input.KeyStrokes.Select(Show)));
    }

    [Fact]
    public void Ctrl_held_since_an_earlier_frame_makes_a_chord_that_types_nothing()
    {
        var world = new World();
        world.Input.SimulateKey(Key.LeftControl, true);
        world.Step(1f / 60);

        KeyboardReplay.Apply(world.Input, [Key.V], [], controlDown: true, altDown: false);
        world.Step(1f / 60);

        Assert.Equal("Ctrl+V", string.Join(' ', world.Input.KeyStrokes.Select(Show)));
    }

    private static string Show(KeyStroke s) => s.IsText ? $"'{s.Text}'" : (s.Control ? "Ctrl+" : "") + s.Key;
}
