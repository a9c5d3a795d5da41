using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Tests.Match;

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
            foreach (var other in bots.Skip(1)) other.GameObject.SetActive(false);
            target.Transform.SetPositionAndRotation(at, 0);
            target.fov!.StopAllCoroutines();
            target.GetComponent<NavAgent>()!.Enabled = false;
            if (target.GetComponent<PatrolRoute>() is { } patrol) patrol.Enabled = false;
            host.World.Physics.SyncTransforms();
        }
        var player = host.Net.LocalClient!.PlayerObject!;
        var shoot = player.GetComponent<PlayerShoot>()!;
        // In Team Deathmatch the bot might be a team mate; put it on the other side.
        using (host.World.Enter())
            if (host.Timer.GameMode.Value != 0) target.myTeam.Value = (byte)(player.GetComponent<Health.Health>()!.myTeam.Value == 1 ? 2 : 1);

        int shots = 0;
        while (!target.Died.Value && shots++ < 10)
        {
            using (host.World.Enter()) shoot.ShootRayV2CastServerRpc(at - new Vector2(0.6f, 0), Vector2.UnitX, 2.1f, host.Net.LocalTime.TimeAsFloat);
            phones.Step(2);
        }
        Assert.True(target.Died.Value);
        Assert.InRange(shots, 2, 5);
        Assert.Equal(1, player.GetComponent<PlayerSetting>()!.KillsVariable.Value);
    }
}
