using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.General;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.Utils;

namespace Dunmarrow.Game.Ranking;

/// <summary>
/// The monthly season reset, checked once when the scene starts: above 600 points a player keeps a
/// sixth and is paid the rest in coins, the season's statistics start again and the bots fall to a sixth.
/// </summary>
public sealed class ResetScheduleManager : Component
{
    public const int KeepAllUpTo = 600;

    public GameDataManager? gameDataManager;
    public int rankDivisor = 6;
    public bool isExecuted;

    private GameDataManager? Data => gameDataManager ??= GameDataManager.Instance;

    protected override void Start()
    {
        if (!isExecuted) CheckSchedule();
    }

    public void CheckSchedule()
    {
        isExecuted = true;
        if (Data is not { } data || !RankComputation.IsRankReset(data.playerStatsData.nextReset)) return;
        var stats = data.playerStatsData;
        stats.nextReset = RankComputation.NextReset();
        int points = stats.rank, coins = 0;
        if (stats.rank > KeepAllUpTo)
        {
            points = stats.rank / rankDivisor;
            coins = stats.rank - points;
            CoinManager.Instance?.EarnCoins(coins);
            stats.rank = points;
        }
        stats.matches = 0;
        stats.wins = 0;
        stats.mvp = 0;
        stats.kill = 0;
        stats.death = 0;
        stats.seasons++;
        data.SaveStatsData();
        RankResetBot();
        MainMenuController.Instance?.GetStats();
        CoinManager.Instance?.DisplayCoins();
        Debug.Log("Season reset: points " + Text(points) + ", coins " + Text(coins));
        _ = NetWork.LeaderboardManager.Instance?.SubmitIfSignedIn(stats.rank);
        MessageBoxManager.Of(World)?.ShowMessage("RANKING (Stats) HAS BEEN RESET\n\nYOUR NEW POINTS (" + Text(points) + ")\n\nYOU EARN +" + Text(coins) + " COINS");
    }

    /// <summary>The bots' part: every bot above 0 falls to a sixth, and today counts as their daily rise.</summary>
    public void RankResetBot()
    {
        if (Data is not { } data) return;
        data.botRanksData.lastAdjusted = World.Calendar.TodayText;
        foreach (var bot in data.botRanksData.botList)
            if (bot.rank > 0) bot.rank /= rankDivisor;
        data.SaveBotData();
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
