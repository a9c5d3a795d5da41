/*
 * Plays out duels between two bots and checks firing rate, reloading, kill rewards, respawn
 * timing, the end of the match and cover. Each test opens a BotDuel, sets up the bots' networked
 * state inside duel.Run, then steps simulated time through duel.Phones and reads the results from
 * the shooter, the target and the host. StepUntil takes a limit in seconds, while the exact
 * timings are checked against the host's game time.
 */
using System.Numerics;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Enemy;

namespace Dunmarrow.Game.Tests.Bots;

public sealed class SoldierAITests
{
    [Fact]
    public void Fires_at_most_every_0_133_s_and_the_31st_shot_starts_a_reload()
    {
        using var duel = new BotDuel();
        // Team mates: the ray stops at the mate with neither damage nor a hit, so the magazine just runs down.
        duel.Run(() => duel.Shooter.myTeam.Value = duel.Target.myTeam.Value = 1);
        duel.Phones.StepSeconds(2);
        // At 0.133 s a shot, 2 s make room for about 15 shots; one either way allows for where the
        // frames fall.
        Assert.InRange(duel.ShotsFired, 14, 16);
        Assert.Equal(100, duel.Target.health.Value);

        // A magazine of 30 lasts about 4 s, of which 2 have passed, so 3 more are enough.
        duel.Phones.StepUntil(() => duel.Shooter.reloading, "reload", 3);
        Assert.Equal(0, duel.Shooter.currentMag);
        // The reserve is charged when the reload ends, not when it starts: it stays at 120 here
        // and drops by 30 to 90 below.
        Assert.Equal(120, duel.Shooter.reservedAmmo);
        Assert.Equal(1, duel.Shooter.SoldierAnimator!.GetInteger("State"));
        duel.Phones.StepSeconds(1.7f);
        Assert.True(duel.Shooter.reloading);
        Assert.Equal(0, duel.Shooter.currentMag);
        duel.Phones.StepSeconds(0.15f);
        Assert.False(duel.Shooter.reloading);
        Assert.Equal(90, duel.Shooter.reservedAmmo);
        // The reload ends somewhere between 1.7 and 1.85 s, so one new shot may already have left
        // the full magazine.
        Assert.InRange(duel.Shooter.currentMag, 29, 30);
    }

    [Fact]
    public void A_kill_refills_the_bot_and_the_victim_is_parked_then_respawns_nine_seconds_later()
    {
        using var duel = new BotDuel();
        duel.Run(() =>
        {
            // The target is weak enough to die quickly, and the shooter's health and ammunition
            // start low so that the refill shows.
            duel.Target.health.Value = 20;
            duel.Shooter.health.Value = 50;
            duel.Shooter.currentMag = 5;
            duel.Shooter.reservedAmmo = 0;
        });
        duel.Phones.StepUntil(() => duel.Target.Died.Value, "target killed", 2);
        float killedAt = duel.Host.World.Time.GameTime;

        Assert.Equal(100, duel.Shooter.health.Value);
        Assert.Equal(30, duel.Shooter.currentMag);
        Assert.Equal(120, duel.Shooter.reservedAmmo);
        Assert.Equal(1, duel.Shooter.Kills.Value);
        Assert.Equal(1, duel.Shooter.Streak.Value);
        Assert.Equal(0, duel.Target.health.Value);
        Assert.Equal(1, duel.Target.Deaths.Value);
        Assert.Equal(SoldierAI.ParkingPoint, duel.Target.Transform.Position);
        Assert.Equal(2, duel.Target.FeetAnimator!.GetInteger("State"));
        string shooter = duel.Shooter.BotName.Value.ToString(), victim = duel.Target.BotName.Value.ToString();
        Assert.StartsWith($"<b><color=white>{shooter}</color></b> Kill <b><color=red>{victim}</color></b>\n", duel.Host.Refs.BroadCastUI.Text);

        duel.Phones.StepUntil(() => duel.Target.Transform.Position != SoldierAI.ParkingPoint, "placed again", 9);
        Assert.InRange(duel.Host.World.Time.GameTime - killedAt, 7.95f, 8.1f);
        // Respawn has two stages: the body is moved back into the arena after about 8 s but still
        // counts as dead, and comes alive about a second later.
        Assert.True(duel.Target.Died.Value);
        Assert.InRange(duel.Target.Transform.Position.X, -8, 8);
        Assert.InRange(duel.Target.Transform.Position.Y, -8, 8);

        duel.Phones.StepUntil(() => !duel.Target.Died.Value, "alive again", 2);
        Assert.InRange(duel.Host.World.Time.GameTime - killedAt, 8.95f, 9.1f);
        Assert.Equal(100, duel.Target.health.Value);
        Assert.Equal(0, duel.Target.FeetAnimator.GetInteger("State"));
    }

    [Fact]
    public void A_streak_is_carried_into_the_victims_line()
    {
        using var duel = new BotDuel();
        duel.Run(() =>
        {
            // The kill raises the streak from 4 to 5, and the line must name the new value, not
            // the old one.
            duel.Shooter.Streak.Value = 4;
            duel.Target.health.Value = 1;
        });
        duel.Phones.StepUntil(() => duel.Target.Died.Value, "target killed", 2);
        Assert.Contains("<color=yellow>(Mega Kill)</color>", duel.Host.Refs.BroadCastUI.Text);
        Assert.Equal(5, duel.Shooter.Streak.Value);
    }

    [Fact]
    public void Once_the_match_is_over_bots_hold_fire_and_the_dead_stay_dead()
    {
        using var duel = new BotDuel();
        duel.Run(() => duel.Target.health.Value = 1);
        duel.Phones.StepUntil(() => duel.Target.Died.Value, "target killed", 2);
        duel.Run(() =>
        {
            duel.Host.Timer.GameOver.Value = true;
            duel.Shooter.Transform.Position = BotDuel.Stand;
        });
        var mag = duel.Shooter.currentMag;
        // Ten seconds outlast the usual nine-second respawn, so a respawn that ignored the end of
        // the match would show.
        duel.Phones.StepSeconds(10);
        Assert.True(duel.Target.Died.Value);
        Assert.Equal(SoldierAI.ParkingPoint, duel.Target.Transform.Position);
        Assert.Equal(mag, duel.Shooter.currentMag);
        Assert.False(duel.Shooter.ai!.canMove);
        Assert.Equal(Vector2.Zero, duel.Shooter.rb!.Velocity);
    }

    [Fact]
    public void A_bot_pressed_against_a_thin_barrier_hits_the_barrier_not_the_soldier_behind_it()
    {
        using var duel = new BotDuel();
        // Half a metre thick, its near face touching the shooter's body: the muzzle, 0.8 m ahead, lies past it.
        duel.Run(() =>
        {
            var barrier = new Engine.GameObject("Barrier") { Layer = Game.Content.GameLayers.Wall };
            // The barrier's centre lies 0.54 m ahead, so it spans 0.29 to 0.79 m and ends just
            // short of the muzzle at 0.8 m.
            barrier.Transform.Position = BotDuel.Stand + new Vector2(0, 0.29f + 0.25f);
            barrier.AddComponent<Engine.Physics.BoxCollider2D>().Size = new Vector2(2, 0.5f);
            duel.Host.World.Physics.SyncTransforms();
        });
        duel.Phones.StepSeconds(1);
        Assert.Equal((100, 0), (duel.Target.health.Value, duel.Target.Deaths.Value));
        // The shooter must really have fired, about 7 shots in a second; otherwise an unhurt
        // target would prove nothing.
        Assert.InRange(duel.ShotsFired, 5, 9);
    }
}
