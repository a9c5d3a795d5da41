/*
 * Plays a team match between a host and a client on one machine and compares what the two hold.
 * The host sets the options and must be listening before the client joins; once the match has
 * started, the bots on the host serve as the reference for the client's copies. The test then
 * checks the scoreboard, which the client has to request from the host, and ends with two requests
 * that must not take effect. Entering a phone's world decides whose objects a lookup finds.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.Tests.Match;

namespace Dunmarrow.Game.Tests.Bots;

public sealed class LocalTeamMatchTests
{
    [Fact]
    public void A_team_match_with_bots_comes_out_even_and_every_phone_sees_the_bots_and_their_rows()
    {
        using var phones = new MatchPhones { Frame = 1f / 50f };
        var host = phones.Add("host");
        host.Refs.NameUI!.Text = "Anvil";
        host.Refs.ServerLocalhost!.Text = MatchPhones.LoopbackCode;
        host.Refs.LANGameMinute!.Text = "2";
        host.Refs.LANBotCountInput!.Text = "3";
        // Index 1 selects the team match.
        host.Refs.GameModeInput!.CurrentValueIndex = 1;
        host.Run(s => s.HostStart());
        phones.StepUntil(() => host.Net.IsListening, "host listening");
        var client = phones.Add("client");
        client.Refs.NameUI!.Text = "Flint";
        client.Refs.ServerLocalhost!.Text = MatchPhones.LoopbackCode;
        client.Run(s => s.ClientStart());
        phones.StepUntil(() => host.Timer.isGameStarted.Value, "match opened", 15);
        // Gives the bots and their values time to reach the client before its copies are read.
        phones.Step(10);

        var hostBots = host.Find<BotSpawner>().Spawned;
        // Two humans and three bots is odd: a fourth bot evens it up, two a side.
        Assert.Equal(4, hostBots.Count);
        var rows = Collect(host);
        // Rows count humans and bots together, six soldiers in all, so three to a team.
        Assert.Equal(3, rows.Count(r => r.PlayerTeam == 1));
        Assert.Equal(3, rows.Count(r => r.PlayerTeam == 2));
        // No chasers in a team match: each bot is a patroller.
        Assert.All(hostBots, b => Assert.Null(b.GetComponent<DestinationFollower>()));

        SoldierAI[] seen;
        // Looks the bots up by tag in the client's own world, so these are its copies and not the
        // host's objects.
        using (client.World.Enter()) seen = [.. GameObject.FindGameObjectsWithTag("Bots").Select(g => g.GetComponent<SoldierAI>()!)];
        // Both sides are sorted, because the client may list the bots in another order.
        Assert.Equal(hostBots.Select(b => b.BotName.Value.ToString()).Order(), seen.Select(b => b.BotName.Value.ToString()).Order());
        foreach (var bot in seen)
        {
            Assert.Equal(bot.teamColors[bot.myTeam.Value], bot.gfx!.Color);
            // Patrolling is the host's work; the client's copy carries no route.
            Assert.Null(bot.GetComponent<PatrolRoute>());
            Assert.Equal(bot.BotName.Value.ToString(), bot.nameLabel!.Text);
            Assert.Contains($"<b>{bot.BotName.Value}</b> has joined!", client.Refs.BroadCastUI.Text);
        }

        // The client's board: its request crosses the wire and the reply comes back with every soldier.
        using (client.World.Enter()) client.Refs.ScoreboardButton.Click();
        // The rows arrive only after a trip to the host and back, so the board is read some frames
        // after the click.
        phones.Step(60);
        var board = client.Net.LocalClient!.PlayerObject!.GetComponent<General.Scoreboard>()!;
        Assert.Equal(6, board.localplayersScores!.Count);
        Assert.True(board.IsTDM);
        Assert.StartsWith("<color=red>", client.Refs.TMDScoreUI.Text);
        Assert.Equal(rows.Select(r => r.PlayerName).Order(), board.localplayersScores.Select(r => r.PlayerName).Order());

        // Another phone's board is not this phone's to ask for; a colour asked for a bot is answered with its team's.
        using (client.World.Enter())
        {
            // Of the two player objects in the client's world, the one it does not own is the
            // host's.
            var hostBoard = GameObject.FindGameObjectsWithTag("Player").Select(g => g.GetComponent<General.Scoreboard>()!).Single(b => !b.IsOwner);
            hostBoard.GetScoresTMServerRpc();
            seen[0].SetTeamColorServerRpc(new Color(0, 0, 1));
        }
        phones.Step(10);
        // The call may be refused on the client before it is sent or on the host when it arrives;
        // either log line will do.
        Assert.True(client.Logged("GetScoresTMServerRpc refused here") || host.Logged("Refused GetScoresTMServerRpc"));
        // The blue asked for must show on neither phone, so both the client's copy and the host's
        // bot are checked against the team colour.
        Assert.Equal(seen[0].teamColors[seen[0].myTeam.Value], seen[0].gfx!.Color);
        var hostCopy = hostBots.Single(b => b.BotName.Value == seen[0].BotName.Value);
        Assert.Equal(hostCopy.teamColors[hostCopy.myTeam.Value], hostCopy.gfx!.Color);
    }

    private static List<General.PlayersScore> Collect(MatchPhone host)
    {
        // The rows are gathered from the host's objects, so its world must be entered first.
        using var _ = host.World.Enter();
        return host.Timer.CollectRows();
    }
}
