/*
 * Checks the line that tells a player where he finished, such as "5th of 8" or "4th of 4 in RED".
 * OwnPlace gets the unsorted rows with the player's name, kills and deaths, and must rank the rows
 * and find his own among them. A second test covers the ordinal endings alone.
 */
using Dunmarrow.Game.General;
using Dunmarrow.Game.GameTime;

namespace Dunmarrow.Game.Tests.GameTime;

public class OwnPlaceTests
{
    /// <summary>
    /// Every row has the id 0, so the player can be found only by name and counts.
    /// </summary>
    private static PlayersScore Row(string name, short kills, short deaths, byte team = 0) =>
        new() { PlayerName = name, PlayerKill = kills, PlayerDeath = deaths, PlayerTeam = team, PlayerId = 0 };

    // Eight soldiers of a Free For All, in the order a phone receives them (humans first, then bots).
    private static readonly PlayersScore[] FreeForAll =
    [
        Row("Anvil", 3, 2), Row("Birch", 9, 1), Row("Me", 4, 5), Row("Cobalt", 4, 3),
        Row("Bot1", 7, 2), Row("Bot2", 0, 6), Row("Bot3", 5, 5), Row("Bot4", 2, 2),
    ];

    /// <summary>
    /// In team 1 the order is Birch 5, Bot1 3, Bot3 2/2, Me 2/4: equal kills, but more deaths put
    /// Me last of four.
    /// </summary>
    private static readonly PlayersScore[] Teams =
    [
        Row("Me", 2, 4, 1), Row("Anvil", 6, 1, 2), Row("Birch", 5, 2, 1), Row("Bot1", 3, 3, 1),
        Row("Bot2", 1, 1, 2), Row("Bot3", 2, 2, 1),
    ];

    /// <summary>
    /// In the namesake case the counts 1/3 pick the third row and not the 8/0 leader of the same
    /// name. A name that is missing gives an empty text.
    /// </summary>
    public static TheoryData<string, PlayersScore[], string, short, short, string> Cases => new()
    {
        // Birch 9, Bot1 7, Bot3 5, then Cobalt 4/3 ahead of Me 4/5.
        { "fifth of eight", FreeForAll, "Me", 4, 5, "5th of 8" },
        { "among the winners", FreeForAll, "Birch", 9, 1, "1st of 8" },
        { "placed within his team", Teams, "Me", 2, 4, "4th of 4 in RED" },
        { "first of the green team", Teams, "Anvil", 6, 1, "1st of 2 in GREEN" },
        { "a namesake with other counts", [Row("Me", 8, 0), Row("Bot1", 5, 1), Row("Me", 1, 3)], "Me", 1, 3, "3rd of 3" },
        { "not in the standings", FreeForAll, "Nobody", 0, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_players_own_place_is_read_from_the_final_standings(string what, PlayersScore[] rows, string name, short kills, short deaths, string shown)
    {
        Assert.True(shown == OwnPlace.Of(rows, name, kills, deaths).ToString(), what);
    }

    /// <summary>
    /// 11, 12 and 13 take "th" in spite of their last digit, while 21 and 22 go back to "st" and
    /// "nd".
    /// </summary>
    [Theory]
    [InlineData(1, "1st"), InlineData(2, "2nd"), InlineData(3, "3rd"), InlineData(4, "4th"), InlineData(11, "11th"), InlineData(12, "12th"), InlineData(13, "13th"), InlineData(21, "21st"), InlineData(22, "22nd")]
    public void Places_read_as_ordinals(int n, string text) => Assert.Equal(text, OwnPlace.Ordinal(n));
}
