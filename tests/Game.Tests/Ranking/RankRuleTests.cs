/*
 * Checks the rules that hang on a player's points and on the calendar: rank bands, the progress
 * bar, the season reset, solo suggestions and match records. Most cases sit on both sides of an
 * edge, where a wrong comparison would show. The rank tests pass points straight to
 * MainMenuController and share the Ladder table, the reset tests fix the world's date first, and
 * the remaining ones read and write points in a ProfileWorld.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Tests.GameData;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.Utils;

namespace Dunmarrow.Game.Tests.Ranking;

public sealed class RankRuleTests
{
    // The ladder as the rules give it: name, first and last points of the band, next threshold.
    private static readonly (string Name, int From, int To, int Next)[] Ladder =
    [
        ("Trainee", 0, 0, 50), ("Private", 1, 49, 50), ("Private 2", 50, 99, 100), ("Private First Class", 100, 149, 150),
        ("Specialist", 150, 249, 250), ("Corporal", 250, 349, 350), ("Sergeant", 350, 449, 450), ("Staff Sergeant", 450, 549, 550),
        ("Sergeant First Class", 550, 649, 650), ("Master Sergeant", 650, 749, 750), ("First Sergeant", 750, 849, 850),
        ("Sergeant Major", 850, 999, 1000), ("Command Sergeant Major", 1000, 1149, 1150), ("Sergeant Major of the Army", 1150, 1299, 1300),
        ("Warrant Officer", 1300, 1499, 1500), ("Chief Warrant Officer 2", 1500, 1649, 1650), ("Chief Warrant Officer 3", 1650, 1799, 1800),
        ("Chief Warrant Officer 4", 1800, 1949, 1950), ("Chief Warrant Officer 5", 1950, 2099, 2100), ("Second Lieutenant", 2100, 2299, 2300),
        ("First Lieutenant", 2300, 2499, 2500), ("Captain", 2500, 2699, 2700), ("Major", 2700, 2899, 2900), ("Lieutenant Colonel", 2900, 3199, 3200),
        ("Colonel", 3200, 3499, 3500), ("Brigadier General", 3500, 3799, 3800), ("Major General", 3800, 4299, 4300),
        ("Lieutenant General", 4300, 4799, 4800), ("General", 4800, 5999, 6000), ("General of the Army", 6000, int.MaxValue, 6000),
    ];

    [Fact]
    public void Every_band_edge_gives_its_rank_and_next_threshold()
    {
        // Each band starts one point after the previous one ends, so testing both ends leaves no
        // gap between ranks. Trainee is the single point 0, yet its next threshold is 50, not 1;
        // the top rank has no higher one and keeps 6000.
        foreach (var (name, from, to, next) in Ladder)
            foreach (int points in new[] { from, to })
                Assert.Equal([name, next.ToString(System.Globalization.CultureInfo.InvariantCulture)], MainMenuController.ArmyRank(points));
        // Points below zero have no band of their own and fall to the lowest rank.
        Assert.Equal("Trainee", MainMenuController.ArmyRank(-20)[0]);
        Assert.Equal("General of the Army", MainMenuController.ArmyRank(10000)[0]);
    }

    [Fact]
    public void The_ladder_lists_thirty_ranks_lowest_first_with_their_band_texts()
    {
        var table = MainMenuController.Rankings();
        // Compared as a sequence, so the order in which the table lists its keys matters as well
        // as the names.
        Assert.Equal(Ladder.Select(r => r.Name), table.Keys);
        // Four forms of band text: a single point, two ranges and the open top band, which ends in
        // a plus sign.
        Assert.Equal(("0", "1 - 49", "1000 - 1149", "6000+"), (table["Trainee"], table["Private"], table["Command Sergeant Major"], table["General of the Army"]));
    }

    /// <summary>
    /// 180 points lie in the band from 150 to the threshold 250, so the bar shows 30 / 100 = 0.3.
    /// At 6500 there is no further threshold and the bar is full.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(180, 0.3f)]
    [InlineData(6500, 1f)]
    public void The_points_bar_fills_from_the_rank_start_to_the_next_threshold(int points, float fill) =>
        Assert.Equal(fill, MainMenuController.Progress(points), 3);

    /// <summary>
    /// The reset date itself still belongs to the season; it is over from the day after. An empty
    /// or unreadable date counts as over.
    /// </summary>
    [Theory]
    [InlineData("20261218", 2026, 12, 18, false)]
    [InlineData("20270101", 2027, 1, 1, false)]
    [InlineData("20270101", 2027, 1, 2, true)]
    [InlineData("", 2026, 12, 18, true)]
    [InlineData("next month", 2026, 12, 18, true)]
    public void A_season_is_over_once_today_is_past_its_date(string nextReset, int y, int m, int d, bool due)
    {
        var world = new World();
        // The rule takes today from the calendar of the entered world, so fixing it keeps the
        // result independent of the real date.
        world.Calendar.Fixed = new DateOnly(y, m, d);
        using var _ = world.Enter();
        Assert.Equal(due, RankComputation.IsRankReset(nextReset));
    }

    /// <summary>
    /// The day of the month plays no part: the first and the last of December both give 1 January
    /// of the next year. The text has the year-month-day form that IsRankReset reads.
    /// </summary>
    [Theory]
    [InlineData(2027, 1, 31, "20270201")]
    [InlineData(2026, 12, 1, "20270101")]
    [InlineData(2026, 12, 31, "20270101")]
    [InlineData(2028, 2, 29, "20280301")]
    public void The_next_reset_is_the_first_day_of_next_month(int y, int m, int d, string expected)
    {
        var world = new World();
        world.Calendar.Fixed = new DateOnly(y, m, d);
        using var _ = world.Enter();
        Assert.Equal(expected, RankComputation.NextReset());
    }

    /// <summary>
    /// The upper end of each step is inclusive: 100 points still suggest 5 bots and 101 suggest 6.
    /// Bots and vision do not always rise together; 1101 raises only the vision and 2501 only the
    /// bots.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 2.0f)]
    [InlineData(100, 5, 2.0f)]
    [InlineData(101, 6, 2.4f)]
    [InlineData(300, 6, 2.4f)]
    [InlineData(301, 7, 2.6f)]
    [InlineData(500, 7, 2.6f)]
    [InlineData(501, 8, 2.8f)]
    [InlineData(800, 8, 2.8f)]
    [InlineData(801, 9, 3.0f)]
    [InlineData(1100, 9, 3.0f)]
    [InlineData(1101, 9, 3.3f)]
    [InlineData(1500, 9, 3.3f)]
    [InlineData(1501, 10, 3.6f)]
    [InlineData(2000, 10, 3.6f)]
    [InlineData(2001, 10, 4.0f)]
    [InlineData(2500, 10, 4.0f)]
    [InlineData(2501, 11, 4.0f)]
    [InlineData(3000, 11, 4.0f)]
    [InlineData(3001, 11, 4.1f)]
    [InlineData(5000, 11, 4.1f)]
    [InlineData(5001, 11, 4.2f)]
    [InlineData(6000, 11, 4.2f)]
    [InlineData(6001, 11, 4.4f)]
    public void Solo_suggestions_follow_the_saved_points(int rank, byte bots, float vision)
    {
        using var p = new ProfileWorld(new DateOnly(2026, 12, 18));
        // The suggestions take no argument and read the points from the profile, so they must be
        // set before the calls.
        p.Data.playerStatsData.rank = rank;
        var menu = p.Run(() => new GameObject("Menu").AddComponent<MainMenuController>());
        Assert.Equal(bots, p.Run(menu.SuggestedBotCount));
        Assert.Equal(vision, p.Run(menu.SuggestedBotFovLevel));
        Assert.True(p.World.Log.Contains("BotFovLevel " + vision.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Recording_matches_counts_them_and_never_lets_the_points_fall_below_zero()
    {
        using var p = new ProfileWorld(new DateOnly(2026, 12, 18));
        var menu = p.Run(() => new GameObject("Menu").AddComponent<MainMenuController>());
        var s = p.Data.playerStatsData;
        // The arguments are win, MVP, size of the point change, kills and deaths.
        p.Run(() => menu.SaveStats(true, true, 20, 9, 2));
        Assert.Equal((20, 20, 9, 1, 1, 1, 9, 2), (s.rank, s.rank_high, s.killHigh, s.matches, s.wins, s.mvp, s.kill, s.death));
        // Set directly, which leaves rank_high at 20, so the next record can show that the best
        // rank survives a loss.
        s.rank = 10;
        p.Run(() => menu.SaveStats(false, false, 15, 3, 7));
        // A loss takes the 15 points off: 10 - 15 would be -5 and is held at 0. Kills and deaths
        // add up to 9 + 3 = 12 and 2 + 7 = 9, while killHigh keeps the better 9.
        Assert.Equal((0, 20, 9, 2, 1, 1, 12, 9), (s.rank, s.rank_high, s.killHigh, s.matches, s.wins, s.mvp, s.kill, s.death));
        Assert.True(p.World.Log.Contains("Not Sign in to GPG"));
        // The records are read from a restarted world, which shows that SaveStats wrote them
        // without a sign-in.
        using var again = p.Restart();
        Assert.Equal((0, 2, 12), (again.Data.playerStatsData.rank, again.Data.playerStatsData.matches, again.Data.playerStatsData.kill));
    }
}
