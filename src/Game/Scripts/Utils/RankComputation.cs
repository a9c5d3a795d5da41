using System.Globalization;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Utils;

/// <summary>The bots' rank-point rules and the season dates.</summary>
public static class RankComputation
{
    /// <summary>Points a bot at <paramref name="curRank"/> wins (place 1 to 3) or loses (place 1) in a match.</summary>
    public static int Points(int curRank, bool isWin, int rankPlace)
    {
        int result = isWin ? RandomRank(curRank, rankPlace) : RandomRankLose(curRank);
        Debug.Log("Points Given place " + rankPlace.ToString(CultureInfo.InvariantCulture) + " " + result.ToString(CultureInfo.InvariantCulture) +
                  " for " + curRank.ToString(CultureInfo.InvariantCulture));
        return result;
    }

    public static int RandomRank(int curRank, int rankPlace)
    {
        int won = curRank <= 1000 ? Draw(50, 79) : curRank <= 6000 ? Draw(35, 39) : Draw(10, 24);
        return won / Math.Max(1, rankPlace);
    }

    public static int RandomRankLose(int curRank) =>
        curRank <= 1000 ? Draw(7, 9) : curRank <= 6000 ? Draw(11, 29) : Draw(31, 49);

    /// <summary>Starting points of a bot for a player at <paramref name="playerRank"/>.</summary>
    public static int RandomRankBasePoint(int playerRank)
    {
        int basePoints = playerRank >= 26 ? playerRank - 25 : 100;
        return Draw(basePoints, basePoints + 2499);
    }

    /// <summary>The first day of next month as yyyyMMdd: the day after which the season ends.</summary>
    public static string NextReset()
    {
        var today = World.Current.Calendar.Today;
        return LocalCalendar.Format(new DateOnly(today.Year, today.Month, 1).AddMonths(1));
    }

    /// <summary>True once today is past the stored date; a date that is not a number counts as 0, so it is due.</summary>
    public static bool IsRankReset(string? lastReset)
    {
        if (!int.TryParse(lastReset, NumberStyles.None, CultureInfo.InvariantCulture, out int last)) last = 0;
        int today = int.Parse(World.Current.Calendar.TodayText, CultureInfo.InvariantCulture);
        return today > last;
    }

    private static int Draw(int min, int maxInclusive) => World.Current.Random.Next(min, maxInclusive + 1);
}
