using Dunmarrow.Game.Enemy;

namespace Dunmarrow.Game.Tests.Bots;

public sealed class BotPlanTests
{
    // Kinds: P = patroller, C = chaser; teams as digits.
    [Theory]
    [InlineData(3, 6, 2, 0, 0, 0, "PCPC", "0000")]             // quick battle of two phones: four bots whatever was asked
    [InlineData(5, 0, 1, 0, 0, 0, "PCPCP", "00000")]           // Free For All alternates and has no teams
    [InlineData(4, 0, 1, 1, 1, 0, "PPPPP", "21212")]           // host alone in red: topped up to five, lead 1 for green
    [InlineData(4, 0, 2, 1, 2, 0, "PPPP", "2212")]             // two humans in red: lead 2 for green
    [InlineData(10, 0, 1, 1, 1, 0, "PPPPPPPPPP", "2121212121")] // eleven soldiers, but more than 8 bots asked: none added
    [InlineData(4, 0, 2, 1, 1, 1, "PPPP", "1122")]             // balanced: halves
    [InlineData(15, 0, 1, 0, 0, 0, "PCPCPCPCPCP", "00000000000")] // capped at eleven
    [InlineData(3, 6, 6, 0, 0, 0, "", "")]                     // full quick battle: no bot
    [InlineData(0, 0, 1, 0, 0, 0, "", "")]
    public void Plans_kinds_and_teams(int count, int maxPlayers, int connected, byte mode, int red, int green, string kinds, string teams)
    {
        var plan = BotSpawner.Plan(count, maxPlayers, connected, mode, red, green);
        Assert.Equal(kinds, string.Concat(plan.Select(s => s.Chaser ? 'C' : 'P')));
        Assert.Equal(teams, string.Concat(plan.Select(s => (char)('0' + s.Team))));
    }
}
