namespace Dunmarrow.Game.Health;

/// <summary>The kill-feed line every death writes, players' and bots' alike.</summary>
public static class KillFeed
{
    public const string Kill = "Kill";

    /// <summary>Colour name of a team in team matches; teams other than red and green keep the previous name.</summary>
    public static string TeamColorName(byte team, string previous) => team switch
    {
        1 => "red",
        2 => "green",
        _ => previous,
    };

    /// <summary>
    /// One line, newline included. <paramref name="streakName"/> is the killer's streak name; it is shown
    /// only from a streak of 3 and, in team matches, only between different teams.
    /// </summary>
    public static string Line(byte gameMode, string killer, string victim, short streak, string streakName,
        string killerColor, string victimColor, bool sameTeam)
    {
        if (gameMode == 0)
        {
            return streak <= 2
                ? "<b><color=white>" + killer + "</color></b> " + Kill + " <b><color=red>" + victim + "</color></b>\n"
                : "<b><color=white>" + killer + "</color> <color=yellow>(" + streakName + ")</color></b> " + Kill + " <b><color=red>" + victim + "</color></b>\n";
        }
        return streak <= 2 || sameTeam
            ? "<b><color=" + killerColor + ">" + killer + "</color></b> <color=white>" + Kill + "</color> <b><color=" + victimColor + ">" + victim + "</color></b>\n"
            : "<b><color=" + killerColor + ">" + killer + "</color> <color=yellow>(" + streakName + ")</color></b> <color=white>" + Kill + "</color> <b><color=" + victimColor + ">" + victim + "</color></b>\n";
    }

    /// <summary>Whether a line carries the streak tag, and so calls the announcer.</summary>
    public static bool HasStreakTag(byte gameMode, short streak, bool sameTeam) =>
        streak >= 3 && (gameMode == 0 || !sameTeam);

    /// <summary>Announcer slot of a tagged line: streaks 3 to 8 take slots 1 to 6, 9 and more slot 7.</summary>
    public static int AnnouncerSlot(short streak) => streak >= 9 ? 7 : streak - 2;
}
