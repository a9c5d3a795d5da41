/*
 * Opens a solo match and checks the bots that BotSpawner put into it: their number, names, join
 * messages, kinds, sight and patrol posts. The match must have started before Spawned is read,
 * hence the wait of up to 15 seconds.
 */
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.Tests.Match;

namespace Dunmarrow.Game.Tests.Bots;

public sealed class BotSpawnerTests
{
    [Fact]
    public void A_solo_match_opens_with_named_bots_of_both_kinds_on_patrol_or_chase()
    {
        using var phones = new MatchPhones { Frame = 1f / 50f };
        var host = phones.Add("host");
        host.Refs.NameUI!.Text = "Rook";
        host.Run(s => s.SoloHostStart());
        phones.StepUntil(() => host.Timer.isGameStarted.Value, "match opened", 15);
        var spawner = host.Find<BotSpawner>();
        var bots = spawner.Spawned;

        Assert.Equal(5, bots.Count);
        var names = bots.Select(b => b.BotName.Value.ToString()).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.Contains(n, BotSpawner.Roster));
        foreach (var name in names) Assert.Contains($"<color=white><b>{name}</b> has joined!</color>\n", host.Refs.BroadCastUI.Text);

        for (int k = 0; k < bots.Count; k++)
        {
            // Kinds alternate from a patroller at index 0, so the five bots are three patrollers
            // and two chasers; only chasers carry a DestinationFollower.
            bool chaser = k % 2 == 1;
            Assert.Equal(chaser, bots[k].GetComponent<DestinationFollower>() is not null);
            // A new player's bot level is 2.0; chasers always see 4.4 once a level is set.
            Assert.Equal(chaser ? 4.4f : 2.0f, bots[k].fov!.radius);
            // Team 0 means no team, as this match is not played in teams.
            Assert.Equal(0, bots[k].myTeam.Value);
            if (!chaser)
            {
                var patrol = bots[k].GetComponent<PatrolRoute>()!;
                // Six different points, each found among the spawner's posts, show that a route
                // never repeats a post.
                var posts = Enumerable.Range(0, PatrolRoute.SlotCount).Select(patrol.TargetPoint).ToList();
                Assert.Equal(6, posts.Distinct().Count());
                Assert.All(posts, p => Assert.Contains(spawner.PostsList, t => t.Position == p));
            }
        }
    }
}
