using System.Globalization;

namespace Dunmarrow.Game.General;

/// <summary>The name the kill feed gives a streak of kills.</summary>
public static class StreakAnnouncer
{
    public static string KillStreak(short killstreak) => killstreak switch
    {
        < 3 => "",
        3 => "Killing Spree",
        4 => "Dominating",
        5 => "Mega Kill",
        6 => "Unstoppable",
        7 => "Wicked Sick",
        8 => "Godlike",
        _ => "Ownage x" + (killstreak - 8).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The streak name written into <paramref name="into"/> (room for 32 characters); returns its length.</summary>
    public static int KillStreak(short killstreak, Span<char> into)
    {
        if (killstreak > 8)
            return into.TryWrite(CultureInfo.InvariantCulture, $"Ownage x{killstreak - 8}", out int written) ? written : 0;
        string name = KillStreak(killstreak);
        return name.AsSpan().TryCopyTo(into) ? name.Length : 0;
    }
}
