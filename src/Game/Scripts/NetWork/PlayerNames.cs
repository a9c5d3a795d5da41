using System.Globalization;
using System.Text;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.NetWork;

/// <summary>How the host turns the name a joining phone sent into the name every phone shows.</summary>
public static class PlayerNames
{
    public const string DefaultName = "Soldier";

    /// <summary>
    /// Control and format characters, line breaks and private-use characters removed, cut to the
    /// fixed text's capacity on whole characters, trimmed; what is left empty becomes <see cref="DefaultName"/>.
    /// </summary>
    public static string Clean(string? sent)
    {
        if (string.IsNullOrEmpty(sent)) return DefaultName;
        var kept = new StringBuilder(sent.Length);
        for (int i = 0; i < sent.Length; i++)
        {
            char c = sent[i];
            if (char.IsHighSurrogate(c) && i + 1 < sent.Length && char.IsLowSurrogate(sent[i + 1]))
            {
                if (Keeps(CharUnicodeInfo.GetUnicodeCategory(sent, i))) kept.Append(c).Append(sent[i + 1]);
                i++;
            }
            else if (!char.IsSurrogate(c) && Keeps(CharUnicodeInfo.GetUnicodeCategory(c))) kept.Append(c);
        }
        string name = new FixedString32(kept.ToString().Trim()).ToString().Trim();
        return name.Length == 0 ? DefaultName : name;
    }

    private static bool Keeps(UnicodeCategory category) => category is not (UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse);
}
