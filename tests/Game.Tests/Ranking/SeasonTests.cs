/*
 * Checks the season reset that ResetScheduleManager makes at the start of a game, against real
 * saved data. A ProfileWorld opened on Day writes a profile, and Restart opens it again on
 * SeasonOver, past the season's end, with the schedule component added. The player's points,
 * coins, bots and message are then compared, and a second restart on the same day must change
 * nothing more. The other test covers the schedule's run-once flag.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Ranking;
using Dunmarrow.Game.Tests.GameData;

namespace Dunmarrow.Game.Tests.Ranking;

public sealed class SeasonTests
{
    /// <summary>
    /// The two days lie on either side of a month's start, so a profile made on the first is due
    /// for a reset on the second.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 12, 18);
    private static readonly DateOnly SeasonOver = new(2027, 1, 2);

    /// <summary>
    /// The limit is strict: 600 points stay whole, while 601 are divided by 6 and rounded down to
    /// 100, which pays 601 - 100 = 501 coins. Likewise 1300 / 6 gives 216 and pays 1084.
    /// </summary>
    [Theory]
    [InlineData(1300, 216, 1084)]
    [InlineData(600, 600, 0)]
    [InlineData(601, 100, 501)]
    [InlineData(0, 0, 0)]
    public void A_season_reset_keeps_a_sixth_above_600_points_and_pays_the_rest_in_coins(int points, int kept, int paid)
    {
        using var p = new ProfileWorld(Day);
        var s = p.Data.playerStatsData;
        (s.rank, s.rank_high, s.killHigh, s.matches, s.wins, s.mvp, s.kill, s.death) = (points, 1500, 17, 40, 22, 6, 300, 250);
        // The bots get a small, an empty and a large score. They end at 0, 0 and 216, so a bot's 5
        // is divided down to 0, whereas the player's 600 is left whole.
        p.Data.botRanksData.botList[0].rank = 5;
        p.Data.botRanksData.botList[1].rank = 0;
        p.Data.botRanksData.botList[2].rank = 1300;
        p.Run(() =>
        {
            // Saved before the restart because the next world must find these values. The 7 coins
            // show that the payment is added to the balance and does not replace it.
            p.Data.SaveStatsData();
            p.Data.SaveBotData();
            p.Coins.UpdateCoins(7);
        });

        using var next = p.Restart(SeasonOver, addComponents: go => go.AddComponent<ResetScheduleManager>());
        var after = next.Data.playerStatsData;
        // The records rank_high and killHigh outlive the season, the season's own counters go back
        // to 0, and seasons rises to 1.
        Assert.Equal((kept, 1500, 17, 0, 0, 0, 0, 0, 1), (after.rank, after.rank_high, after.killHigh, after.matches, after.wins, after.mvp, after.kill, after.death, after.seasons));
        Assert.Equal(7 + paid, next.Data.coinsData.coins);
        Assert.Equal("20270201", after.nextReset);
        Assert.Equal([0, 0, 216], next.Data.botRanksData.botList.Take(3).Select(b => b.rank));
        Assert.Equal("20270102", next.Data.botRanksData.lastAdjusted);
        Assert.Equal($"RANKING (Stats) HAS BEEN RESET\n\nYOUR NEW POINTS ({kept})\n\nYOU EARN +{paid} COINS", next.ShownMessage());

        // Written: the next start that day finds the season running, the bots without a second rise.
        using var later = next.Restart(SeasonOver, addComponents: go => go.AddComponent<ResetScheduleManager>());
        Assert.Equal((kept, 1, 7 + paid), (later.Data.playerStatsData.rank, later.Data.playerStatsData.seasons, later.Data.coinsData.coins));
        Assert.Equal([0, 0, 216], later.Data.botRanksData.botList.Take(3).Select(b => b.rank));
        Assert.Equal("", later.ShownMessage());
    }

    [Fact]
    public void The_check_runs_once_per_scene()
    {
        ResetScheduleManager? schedule = null;
        using var p = new ProfileWorld(SeasonOver, addComponents: go => schedule = go.AddComponent<ResetScheduleManager>());
        Assert.True(schedule!.isExecuted);
        // The check has already run while the world was built, so a due date put in the past is
        // ignored by the next frame. Only the direct call to CheckSchedule acts on it, although
        // isExecuted was already true.
        p.Data.playerStatsData.nextReset = "20270101";
        p.Step();
        Assert.Equal(0, p.Data.playerStatsData.seasons);
        p.Run(schedule.CheckSchedule);
        Assert.Equal(1, p.Data.playerStatsData.seasons);
    }
}
