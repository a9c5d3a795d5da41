/*
 * Checks how many points a match moves and how bots' saved ranks follow. RankComputation.Points
 * gives the amount for a rank, a result and a place; MatchRanking orders the rows, and
 * BotRows.MovePoints applies the amounts to the bot list in GameDataManager. The amounts are
 * random within a band, so the tests use seeded worlds and assert ranges. The last test covers how
 * the list is first filled and how it is saved.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Utils;

namespace Dunmarrow.Game.Tests.Bots;

public sealed class BotPointsTests
{
    /// <summary>
    /// The bands change above 1000 and above 6000: rank 1000 still wins 50 to 79, rank 1001 wins 35
    /// to 39. A win is divided by the place in whole numbers, so 50 to 79 becomes 25 to 39 for
    /// second and 16 to 26 for third. A loss is also a positive amount, which the caller subtracts.
    /// </summary>
    [Theory]
    [InlineData(500, true, 1, 50, 79)]
    [InlineData(500, true, 2, 25, 39)]
    [InlineData(1000, true, 3, 16, 26)]
    [InlineData(1001, true, 1, 35, 39)]
    [InlineData(6001, true, 2, 5, 12)]
    [InlineData(0, false, 1, 7, 9)]
    [InlineData(6000, false, 1, 11, 29)]
    [InlineData(6001, false, 1, 31, 49)]
    [InlineData(1000, true, 1, 50, 79)]
    [InlineData(1000, false, 1, 7, 9)]
    [InlineData(7000, true, 3, 3, 8)]
    public void Points_follow_the_bands(int rank, bool win, int place, int min, int max)
    {
        var world = new World(new WorldOptions { Seed = rank });
        using var _ = world.Enter();
        // Fifty draws per case, since one draw could land inside the range by luck.
        for (int i = 0; i < 50; i++) Assert.InRange(RankComputation.Points(rank, win, place), min, max);
    }

    /// <summary>
    /// Every row made here has the id -1, so only the name can tie it to an entry in the bot list.
    /// </summary>
    private static PlayersScore Bot(string name, short kills, short deaths, byte team = 0) =>
        new() { PlayerId = -1, PlayerName = name, PlayerKill = kills, PlayerDeath = deaths, PlayerTeam = team };

    [Fact]
    public void Free_for_all_moves_bots_by_place_and_never_below_zero()
    {
        var world = new World(new WorldOptions { Seed = 4 });
        using var _ = world.Enter();
        var data = new GameObject("Data").AddComponent<GameDataManager>();
        string[] names = ["A", "B", "C", "D", "E", "F"];
        data.botRanksData.botList = [.. names.Select(n => new BotDetail { name = n, rank = n == "F" ? 3 : 500 })];
        // A wins with no kills at all: bots need none. F is last with 3 points and stops at 0.
        var rows = names.Select((n, i) => Bot(n, 0, (short)i)).Append(Bot("Ghost", 0, 9)).ToList();
        // With no kills anywhere, fewer deaths rank higher, so A to F take places one to six.
        // Ghost has no entry in the bot list and must be passed over without an error.
        BotRows.MovePoints(MatchRanking.FreeForAll(rows), data);

        int Rank(string n) => data.FindBot(n)!.rank;
        // From 500, first place gains 50 to 79, second 25 to 39 and third 16 to 26. Lower places
        // lose 7 to 9, which gives 491 to 493; F would fall from 3 below zero and is held at 0.
        Assert.InRange(Rank("A"), 550, 579);
        Assert.InRange(Rank("B"), 525, 539);
        Assert.InRange(Rank("C"), 516, 526);
        Assert.InRange(Rank("D"), 491, 493);
        Assert.InRange(Rank("E"), 491, 493);
        Assert.Equal(0, Rank("F"));
    }

    [Theory]
    [InlineData(10, 8, 10, 9, true)]  // red wins on fewer deaths: red bots gain, green bots lose
    [InlineData(10, 8, 10, 8, false)] // draw: every bot loses
    public void Team_match_moves_bots_by_the_winning_team(short redKills, short redDeaths, short greenKills, short greenDeaths, bool redWins)
    {
        var world = new World(new WorldOptions { Seed = 8 });
        using var _ = world.Enter();
        var data = new GameObject("Data").AddComponent<GameDataManager>();
        // At 2000 a win pays 35 to 39 and a loss costs 11 to 29, hence 2035 to 2039 and 1971 to
        // 1989. The two ranges cannot overlap, so the result shows who won.
        data.botRanksData.botList = [new BotDetail { name = "R", rank = 2000 }, new BotDetail { name = "G", rank = 2000 }];
        var result = MatchRanking.TeamDeathmatch([Bot("R", redKills, redDeaths, 1), Bot("G", greenKills, greenDeaths, 2)]);
        BotRows.MovePoints(result, data);
        if (redWins) Assert.InRange(data.FindBot("R")!.rank, 2035, 2039);
        else Assert.InRange(data.FindBot("R")!.rank, 1971, 1989);
        Assert.InRange(data.FindBot("G")!.rank, 1971, 1989);
    }

    [Fact]
    public void A_fresh_bot_list_holds_the_roster_with_starting_points_for_a_new_player()
    {
        var world = new World(new WorldOptions { Seed = 2 });
        using var _ = world.Enter();
        var data = new GameObject("Data").AddComponent<GameDataManager>();
        // The manager fills its list during this step; reading it earlier would be too soon.
        world.Step(0.02f);
        Assert.Equal(Enemy.BotSpawner.Roster, data.botRanksData.botList.Select(b => b.name));
        Assert.All(data.botRanksData.botList, b => Assert.InRange(b.rank, 100, 2599));
        // The list outlives the scene in its save file: the next manager finds the moved points.
        data.botRanksData.botList[0].rank = 7;
        data.SaveBotData();
        var next = new GameObject("Next").AddComponent<GameDataManager>();
        world.Step(0.02f);
        Assert.Equal(7, next.botRanksData.botList[0].rank);
    }
}
