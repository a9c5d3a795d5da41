/*
 * Builds the rich-text line for a kill, ending in a line break so that lines can be appended to
 * one another. Line asks KillStreak for the streak's name and puts it in yellow brackets after the
 * killer from a streak of 3 on.
 */
using System.Globalization;

namespace Dunmarrow.Game.Enemy;

/// <summary>The kill-feed line of a bot's death and the streak names it carries.</summary>
public static class BotKillFeed
{
    public static string Line(bool teams, string killer, string victim, short streak, bool differentTeams, string killerColor, string victimColor)
    {
        string s = KillStreak(streak);
        // Without teams the two colour arguments are ignored: the killer is white and the victim
        // red.
        if (!teams)
            return streak >= 3
                ? "<b><color=white>" + killer + "</color> <color=yellow>(" + s + ")</color></b> Kill <b><color=red>" + victim + "</color></b>\n"
                : "<b><color=white>" + killer + "</color></b> Kill <b><color=red>" + victim + "</color></b>\n";
        // In team play the streak name also needs killer and victim to be on different teams.
        return streak >= 3 && differentTeams
            ? "<b><color=" + killerColor + ">" + killer + "</color> <color=yellow>(" + s + ")</color></b> <color=white>Kill</color> <b><color=" + victimColor + ">" + victim + "</color></b>\n"
            : "<b><color=" + killerColor + ">" + killer + "</color></b> <color=white>Kill</color> <b><color=" + victimColor + ">" + victim + "</color></b>\n";
    }

    /// <summary>
    /// Past 8 the name counts on from there: 9 gives "Ownage x1" and 12 gives "Ownage x4".
    /// </summary>
    public static string KillStreak(short streak) => streak switch
    {
        < 3 => "",
        3 => "Killing Spree",
        4 => "Dominating",
        5 => "Mega Kill",
        6 => "Unstoppable",
        7 => "Wicked Sick",
        8 => "Godlike",
        _ => "Ownage x" + (streak - 8).ToString(CultureInfo.InvariantCulture),
    };
}
