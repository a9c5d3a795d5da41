/*
 * Looks up a colour by name for rich text, ignoring case. One dictionary, filled when the type is
 * initialised and not changed afterwards, answers both the string and the span lookup, so the two
 * always agree.
 */
namespace Dunmarrow.Engine.UI;

/// <summary>The colour names rich text understands, with their usual web values.</summary>
public static class NamedColors
{
    private static readonly Dictionary<string, Color> Table = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Hex(0x000000),
        ["white"] = Hex(0xFFFFFF),
        ["red"] = Hex(0xFF0000),
        ["lime"] = Hex(0x00FF00),
        ["green"] = Hex(0x008000),
        ["blue"] = Hex(0x0000FF),
        ["yellow"] = Hex(0xFFFF00),
        ["orange"] = Hex(0xFFA500),
        ["cyan"] = Hex(0x00FFFF),
        ["aqua"] = Hex(0x00FFFF),
        ["magenta"] = Hex(0xFF00FF),
        ["fuchsia"] = Hex(0xFF00FF),
        ["purple"] = Hex(0x800080),
        ["grey"] = Hex(0x808080),
        ["gray"] = Hex(0x808080),
        ["silver"] = Hex(0xC0C0C0),
        ["brown"] = Hex(0xA52A2A),
        ["maroon"] = Hex(0x800000),
        ["navy"] = Hex(0x000080),
        ["olive"] = Hex(0x808000),
        ["teal"] = Hex(0x008080),
        ["darkblue"] = Hex(0x00008B),
        ["lightblue"] = Hex(0xADD8E6),
        ["pink"] = Hex(0xFFC0CB),
        ["gold"] = Hex(0xFFD700),
    };

    /// <summary>
    /// Must stay below Table: static initialisers run in textual order, so above it Table would
    /// still be null. The lookup shares Table's case-insensitive comparer and finds a span without
    /// allocating a string.
    /// </summary>
    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> BySpan = Table.GetAlternateLookup<ReadOnlySpan<char>>();

    public static bool TryGet(string name, out Color color) => Table.TryGetValue(name, out color);

    public static bool TryGet(ReadOnlySpan<char> name, out Color color) => BySpan.TryGetValue(name, out color);

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1: 0xFFA500 gives 1, 165/255 (about 0.647) and 0.
    /// </summary>
    private static Color Hex(int rgb) => new((rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
