/*
 * Checks a bot's death by a player's hand in a solo hosted match, from the damage call to the kill
 * count and the feed line. Both tests wait until the match has started, then take a bot from the
 * spawner's list. The first shoots real ray casts at a bot made to stand still; the second deals
 * the damage directly under the id of a client who is not there.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Tests.Match;
using Dunmarrow.Netcode.Components;

namespace Dunmarrow.Game.Tests.Soldier;

public sealed class ShootingBotsTests
{
    [Fact]
    public void A_player_shoots_a_bot_down_and_is_credited_with_the_kill()
    {
        using var phones = new MatchPhones { Frame = 1f / 50f };
        var host = phones.Add("host");
        host.Refs.NameUI.Text = "Rook";
        host.Run(s => s.SoloHostStart());
        phones.StepUntil(() => host.Timer.isGameStarted.Value, "match opened", 15);
        var bots = host.Find<BotSpawner>().Spawned;
        var target = bots[0];
        var at = new Vector2(40, 40);
        using (host.World.Enter())
        {
            // The other bots are switched off so that none can be hit instead or interfere, and
            // the target loses its routines, navigation and patrol so it stays at (40, 40).
            foreach (var other in bots.Skip(1)) other.GameObject.SetActive(false);
            target.Transform.SetPositionAndRotation(at, 0);
            target.fov!.StopAllCoroutines();
            target.GetComponent<NavAgent>()!.Enabled = false;
            if (target.GetComponent<PatrolRoute>() is { } patrol) patrol.Enabled = false;
            host.World.Physics.SyncTransforms();
        }
        var player = host.Net.LocalClient!.PlayerObject!;
        var shoot = player.GetComponent<PlayerShoot>()!;
        // The shooter stands where his muzzle, 0.8 m ahead of the body, lies just left of the bot.
        using (host.World.Enter())
        {
            // The body goes to x 38.6, turned to face right. Its muzzle is then at 39.4, which is
            // 0.6 m left of the bot and the very origin passed to the ray below.
            player.GetComponent<NetworkTransform>()!.Teleport(at - new Vector2(1.4f, 0), -90);
            host.World.Physics.SyncTransforms();
        }
        // In Team Deathmatch the bot might be a team mate; put it on the other side.
        using (host.World.Enter())
            if (host.Timer.GameMode.Value != 0) target.myTeam.Value = (byte)(player.GetComponent<Health.Health>()!.myTeam.Value == 1 ? 2 : 1);

        int shots = 0;
        // Dying ends the loop before the counter moves again, so shots holds the number fired. If
        // the bot outlives ten shots the counter ends at 11 and the checks below fail. The seven
        // steps between shots are 0.14 s at 50 frames a second.
        while (!target.Died.Value && shots++ < 10)
        {
            using (host.World.Enter()) shoot.ShootRayV2CastServerRpc(at - new Vector2(0.6f, 0), Vector2.UnitX, 2.1f, host.Net.LocalTime.TimeAsFloat);
            // No faster than the rifle fires.
            phones.Step(7);
        }
        Assert.True(target.Died.Value);
        Assert.InRange(shots, 2, 5);
        // The credit is read from the player's own kill counter, which shows that the shooter's id
        // reached the bot's death.
        Assert.Equal(1, player.GetComponent<PlayerSetting>()!.KillsVariable.Value);
    }

    [Fact]
    public void A_bot_killed_by_a_player_who_has_left_is_written_as_killed_by_Someone()
    {
        using var phones = new MatchPhones { Frame = 1f / 50f };
        var host = phones.Add("host");
        host.Refs.NameUI.Text = "Rook";
        host.Run(s => s.SoloHostStart());
        phones.StepUntil(() => host.Timer.isGameStarted.Value, "match opened", 15);
        var bot = host.Find<BotSpawner>().Spawned[0];
        // Client 77 is not connected: the shot or blast of a player who has gone lands after him.
        using (host.World.Enter()) bot.TakeDamageServerRpc(200, 77);
        phones.Step(2);
        Assert.True(bot.Died.Value);
        // New lines go on top, so the first line of the feed is this kill.
        string line = host.Refs.BroadCastUI.Text.Split('\n')[0];
        Assert.StartsWith("<b><color=white>Someone</color></b> ", line);
        // The victim's name is matched with the markup around it, so it must stand whole and in
        // the victim's place.
        Assert.Contains(">" + bot.BotName.Value + "</color></b>", line);
    }
}
