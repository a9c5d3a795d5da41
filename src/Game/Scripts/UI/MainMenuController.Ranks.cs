using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.Utils;

namespace Dunmarrow.Game.UI;

public sealed partial class MainMenuController
{
    /// <summary>Records one finished match of the local player on the profile and writes the statistics.</summary>
    public void SaveStats(bool winner, bool isMvp, int points, short kills, short deaths)
    {
        var data = gameDataManager ?? GameDataManager.Instance;
        if (data is null) return;
        var stats = data.playerStatsData;
        int rank = winner ? stats.rank + points : Math.Max(0, stats.rank - points);
        stats.rank_high = Math.Max(stats.rank_high, rank);
        stats.killHigh = Math.Max(stats.killHigh, kills);
        stats.rank = rank;
        stats.matches++;
        if (winner) stats.wins++;
        if (isMvp) stats.mvp++;
        stats.kill += kills;
        stats.death += deaths;
        data.SaveStatsData();
        if (GPGManager.Instance is { } gpg && gpg.IsConnectedToGPG()) _ = gpg.PostMVP(stats.mvp);
        else Debug.Log("Not Sign in to GPG");
        // The online board follows the points after every match.
        _ = NetWork.LeaderboardManager.Instance?.SubmitIfSignedIn(stats.rank);
    }

    /// <summary>The rank name and the next threshold of a point value.</summary>
    public static List<string> ArmyRank(int points)
    {
        var row = ArmyRanks.Of(points);
        return [row.Name, row.Next.ToString(CultureInfo.InvariantCulture)];
    }

    /// <summary>The 30 ranks, lowest first, each with its band of points as text.</summary>
    public static OrderedDictionary<string, string> Rankings()
    {
        var table = new OrderedDictionary<string, string>();
        foreach (var row in ArmyRanks.Table) table.Add(row.Name, row.Band);
        return table;
    }
}
