/*
 * Checks how final standings turn into winners, best players, a headline and places for bots, both
 * for Free For All and for two teams. The tests build score rows by hand, pass them to
 * MatchRanking and compare the whole outcome, so no match or network is needed. Humans are told
 * apart by id and bots by name.
 */
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.General;

namespace Dunmarrow.Game.Tests.GameTime;

public class MatchRankingTests
{
    private static PlayersScore Human(short id, short kills, short deaths, byte team = 0) =>
        new() { PlayerId = id, PlayerName = $"P{id}", PlayerTeam = team, PlayerKill = kills, PlayerDeath = deaths };

    /// <summary>
    /// The bots built here share the id -1, so a bot's outcome can be found only through its row's
    /// name.
    /// </summary>
    private static PlayersScore Bot(string name, short kills, short deaths, byte team = 0) =>
        new() { PlayerId = -1, PlayerName = name, PlayerTeam = team, PlayerKill = kills, PlayerDeath = deaths };

    [Theory]
    [InlineData(3, new short[] { 0 })]
    [InlineData(4, new short[] { 0, 1 })]
    [InlineData(5, new short[] { 0, 1 })]
    [InlineData(6, new short[] { 0, 1, 2 })]
    [InlineData(8, new short[] { 0, 1, 2 })]
    public void Free_for_all_winners_depend_on_the_number_of_soldiers(int count, short[] winners)
    {
        // Kills fall by one per row (20, 19, 18 and so on), so row i is ranked i + 1 and the
        // expected winners are simply the first ids.
        var rows = Enumerable.Range(0, count).Select(i => Human((short)i, (short)(20 - i), 0)).ToList();
        var result = MatchRanking.FreeForAll(rows);
        Assert.Equal(winners, result.Winners);
        Assert.Equal([(short)0], result.Mvps);
        Assert.Equal("P0", result.Headline);
    }

    [Fact]
    public void Row_one_without_kills_wins_nothing_but_still_heads_the_result()
    {
        // With no kills anywhere, fewer deaths still decide the order: P0 with 2 comes before P1
        // with 3.
        var result = MatchRanking.FreeForAll([Human(0, 0, 2), Human(1, 0, 3), Bot("Ace", 0, 4)]);
        Assert.Empty(result.Winners);
        Assert.Empty(result.Mvps);
        Assert.Equal(("P0", (short)0, (short)2), (result.Headline, result.Kills, result.Deaths));
    }

    [Fact]
    public void A_human_ties_ahead_of_a_bot_and_bots_get_their_places()
    {
        var result = MatchRanking.FreeForAll([Human(3, 5, 1), Bot("Ace", 5, 1), Bot("Cobra", 1, 1), Bot("Dusk", 0, 0)]);
        Assert.Equal("P3", result.Headline);
        Assert.Equal([(short)3], result.Winners);
        // Four soldiers give two winning places. Ace is second and gets place 2; Cobra is third
        // and gets 0, the value for no win.
        Assert.Equal([("Ace", 2), ("Cobra", 0), ("Dusk", 0)], result.BotOutcomes.Select(b => (b.Row.PlayerName, b.WinPlace)));
    }

    [Theory]
    [InlineData(10, 8, 10, 9, 1, "TEAM RED MVP : P0", 10, 8)]
    [InlineData(10, 9, 10, 8, 2, "TEAM GREEN MVP : P1", 10, 8)]
    [InlineData(3, 9, 4, 1, 2, "TEAM GREEN MVP : P1", 4, 1)]
    [InlineData(10, 8, 10, 8, 0, "GAME DRAW!", 10, 8)]
    public void Team_deathmatch_compares_kills_then_deaths(short rk, short rd, short gk, short gd, byte team, string headline, short kills, short deaths)
    {
        // Ace has no kills or deaths, so he leaves the score of the red team as the row gives it.
        var result = MatchRanking.TeamDeathmatch([Human(0, rk, rd, 1), Human(1, gk, gd, 2), Bot("Ace", 0, 0, 1)]);
        Assert.Equal((team, headline, kills, deaths), (result.WinningTeam, result.Headline, result.Kills, result.Deaths));
        // Player 0 is in team 1 and player 1 in team 2, so the winner's id is the team less one; a
        // draw has no winners.
        Assert.Equal(team == 0 ? [] : new[] { (short)(team - 1) }, result.Winners);
        Assert.Equal(team == 1 ? 1 : 0, result.BotOutcomes.Single().WinPlace);
    }

    [Fact]
    public void A_bot_that_is_the_best_of_the_winning_team_is_named_but_no_human_is_mvp()
    {
        var result = MatchRanking.TeamDeathmatch([Human(0, 2, 1, 1), Bot("Ace", 9, 0, 1), Human(1, 1, 5, 2)]);
        Assert.Equal("TEAM RED MVP : Ace", result.Headline);
        Assert.Equal([(short)0], result.Winners);
        Assert.Empty(result.Mvps);
    }
}
