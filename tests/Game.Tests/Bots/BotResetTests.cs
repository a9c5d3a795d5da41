/*
 * Opens a solo match, gives each bot kills and deaths, and checks that the host's reset returns
 * both to zero.
 */
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.Tests.Match;

namespace Dunmarrow.Game.Tests.Bots;

public sealed class BotResetTests
{
    [Fact]
    public void A_match_reset_clears_every_bots_kills_and_deaths()
    {
        using var phones = new MatchPhones { Frame = 1f / 50f };
        var host = phones.Add("host");
        host.Refs.NameUI.Text = "Rook";
        host.Run(s => s.SoloHostStart());
        phones.StepUntil(() => host.Timer.isGameStarted.Value, "match opened", 15);
        var bots = host.Find<BotSpawner>().Spawned;
        // The counts are made non-zero first, so the zeros asserted below can only come from the
        // reset.
        host.Run(_ =>
        {
            foreach (var bot in bots)
            {
                bot.Kills.Value = 3;
                bot.Deaths.Value = 2;
            }
            host.Timer.ResetGameServerRpc();
        });
        Assert.All(bots, b => Assert.Equal((0, 0), (b.Kills.Value, b.Deaths.Value)));
    }
}
