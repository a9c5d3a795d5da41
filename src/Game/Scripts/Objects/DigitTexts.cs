namespace Dunmarrow.Game.Objects;

/// <summary>
/// The texts of the numbers shown so far, shared by every popup: a damage value seen once is never turned
/// into a new text again. Bounded, and safe for the several worlds of one process.
/// </summary>
internal static class DigitTexts
{
    private const int Capacity = 1024;
    private static readonly Dictionary<int, string> Texts = [];
    private static readonly Lock Gate = new();

    public static string For(int value, ReadOnlySpan<char> digits)
    {
        lock (Gate)
        {
            if (Texts.TryGetValue(value, out var text)) return text;
            if (Texts.Count >= Capacity) Texts.Clear();
            text = new string(digits);
            Texts[value] = text;
            return text;
        }
    }
}
