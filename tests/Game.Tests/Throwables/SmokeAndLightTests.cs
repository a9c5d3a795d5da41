/*
 * Checks how smoke clouds and glow sticks act on sight, and on which phones they exist. The smoke
 * tests let a bomb come to rest, wait for its cloud, and then look at the cloud on every phone, at
 * a soldier's view cone or at a bot's target check. The glow stick test throws one from a joined
 * phone and looks for it in each phone's own world. Most waits are simulated time, so the figures
 * follow from the delays of the items.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Scenes.Throwables;
using Dunmarrow.Game.Tests.Bots;
using Dunmarrow.Game.Tests.Match;
using Dunmarrow.Game.Weapons;
using static Dunmarrow.Game.Tests.Throwables.Throwing;

namespace Dunmarrow.Game.Tests.Throwables;

public class SmokeAndLightTests
{
    [Fact]
    public void A_smoke_bomb_bursts_into_its_cloud_a_second_and_a_half_after_it_rests_on_every_phone()
    {
        using var match = Opened(0, "Bishop");
        var bishop = match.Joined[0];
        match.Stand(bishop, Yard, -90);
        var pouch = match.Pouch(bishop);
        match.On(bishop, () =>
        {
            pouch.CycleThrowableLoadout(false);
            pouch.ThrowTrigger();
        });
        // The list pattern matches only when Bishop's phone holds exactly one bomb and it has
        // finished its flight, so the timing below starts at rest and not at the throw.
        match.Phones.StepUntil(() => bishop.Items<SmokeBomb>() is [{ CallFinish: true }], "bomb at rest");
        var bomb = bishop.Items<SmokeBomb>()[0];
        var cloud = bomb.GetComponent<SmokeCloud>()!;
        // 1.4 seconds falls just short of the 1.5 second delay, and the further 0.2 makes 1.6,
        // just past it.
        match.Phones.StepSeconds(1.4f);
        Assert.False(cloud.Cloud!.ActiveSelf);
        match.Phones.StepSeconds(0.2f);
        Assert.True(cloud.Cloud.ActiveSelf);
        // A few more steps give the burst time to reach the other phones before all are compared.
        match.Phones.Step(3);
        Assert.All(match.Phones.All, p => Assert.True(p.Items<SmokeBomb>()[0].AlreadyExplode.Value));
        Assert.All(match.Phones.All, p => Assert.True(p.Items<SmokeBomb>()[0].GetComponent<SmokeCloud>()!.Cloud!.ActiveSelf));
        Assert.False(bomb.box!.Enabled);

        // The cloud grows to its full size and is still there until the host removes the bomb.
        match.Phones.StepSeconds(30f);
        Assert.Equal(1f, cloud.Look!.LocalScale.X, 2);
        Assert.Equal(ThrowableTemplates.CloudRadius, cloud.Sight!.Radius, 3);
        Assert.All(match.Phones.All, p => Assert.Single(p.Items<SmokeBomb>()));
    }

    [Fact]
    public void A_cloud_between_a_soldier_and_what_lies_behind_it_stops_his_view_cone_there()
    {
        using var match = Opened();
        match.Stand(match.Host, Yard, -90);
        FieldOfView cone;
        using (match.Host.World.Enter()) cone = Game.Utils.SceneObjects.Named<FieldOfView>(Game.Scenes.Effects.ViewCones.ConeName)!;
        // Measures from the yard, where the host stands, to a vertex in the middle of the fan. The
        // vertices are read anew on each call, so the same helper serves before and after the
        // cloud.
        float Reach()
        {
            var tip = cone.vertices[cone.rayCount / 2 + 1];
            return Vector2.Distance(new Vector2(tip.X, tip.Y), Yard);
        }
        match.Phones.Step(2);
        float open = Reach();
        // Without this the later short reach could come from something other than the cloud.
        Assert.True(open > 2.3f, $"the cone reaches {open:0.00} m in the open");

        var bomb = match.SpawnOnHost<SmokeBomb>(ThrowableTemplates.SmokeBomb, Yard + new Vector2(2, 0), 0);
        // With no speed the bomb rests where it was spawned, 2 m along the line of sight, and 4
        // seconds cover its delay and the cloud's growth.
        match.OnHost(() => bomb.speed = 0);
        match.Phones.StepSeconds(4f);
        // The cloud's centre is 2 m away, so a reach of 0.6 to 1.0 m means the cone stops at the
        // near side of the cloud.
        Assert.InRange(Reach(), 0.6f, 1.0f);
    }

    [Fact]
    public void A_bot_does_not_see_an_enemy_through_a_cloud()
    {
        using var duel = new BotDuel(gap: 2.6f);
        var fov = duel.Shooter.fov!;
        duel.Run(() =>
        {
            // Both soldiers are put on team 0, and the check below shows that the target still
            // counts as an enemy there.
            duel.Shooter.myTeam.Value = duel.Target.myTeam.Value = 0;
            fov.radius = 5;
            fov.FieldOfViewCheck();
        });
        Assert.True(fov.canSeePlayer);

        SmokeBomb bomb = null!;
        duel.Run(() =>
        {
            // 1.3 is half of the 2.6 gap, which puts the bomb midway between the two.
            var go = GameObject.Instantiate(ThrowableTemplates.SmokeBomb, BotDuel.Stand + new Vector2(0, 1.3f), 0);
            go.GetComponent<Netcode.NetworkObject>()!.Spawn();
            bomb = go.GetComponent<SmokeBomb>()!;
            bomb.speed = 0;
            // Hold the shooter's fire while the cloud comes out.
            duel.Shooter.nextTimeToFire = duel.Host.World.Time.GameTime + 60;
        });
        duel.Phones.StepSeconds(4f);
        duel.Run(fov.FieldOfViewCheck);
        Assert.False(fov.canSeePlayer);
        Assert.Null(fov.player);
    }

    [Fact]
    public void A_glow_stick_lights_the_ground_for_its_thrower_and_nobody_else_sees_it()
    {
        using var match = Opened(0, "Bishop");
        var bishop = match.Joined[0];
        match.Stand(bishop, Yard, -90);
        var pouch = match.Pouch(bishop);
        match.On(bishop, () =>
        {
            // The loadout has to change first, since the switch moves within it. In loadout 2 it
            // goes between land mine and glow stick, and one switch must end on the glow stick.
            match.Of<PlayerShoot>(bishop, match.ClientOf(bishop)).SelectLoadout(2);
            pouch.CycleThrowableLoadout(false);
            pouch.ThrowTrigger();
        });
        // Glow sticks start at 2, so 1 left shows that this was the item thrown.
        Assert.Equal(1, pouch.CurrentStock);
        match.Phones.StepSeconds(2.5f);

        // Searches the phone's whole world and not its spawned network objects, so a stick that
        // exists on one phone alone is found too.
        static List<GlowStick> Lit(MatchPhone phone)
        {
            using var _ = phone.World.Enter();
            return GameObject.FindObjectsOfType<GlowStick>();
        }
        var stick = Assert.Single(Lit(bishop));
        Assert.Empty(Lit(match.Host));
        var light = stick.GetComponent<FieldOfView>()!;
        Assert.True(light.IsThrowable);
        Assert.True(light.mesh!.VertexCount > 2);
        Assert.Equal(Engine.Physics.RigidbodyType2D.Static, stick.body!.BodyType);
        Assert.InRange(Vector2.Distance(stick.Transform.Position, Yard), 2f, 4.5f);

        // The end of the match puts it out.
        match.OnHost(() => match.Host.Timer.GameOver.Value = true);
        match.Phones.Step(4);
        Assert.Empty(Lit(bishop));
    }
}
