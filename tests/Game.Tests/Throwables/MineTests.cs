/*
 * Follows land mines from laying to burst: the arming delay, the owner's blinking light, and the
 * ways to set one off, by shot or by foot, for players and for bots. The player tests lay the mine
 * through Bishop's pouch with Lay, while the bot test puts its mines down directly with Spawn.
 * Most waits are chosen around the arming time of two and a half seconds, so changing that delay
 * means revisiting them. Kills are expected to go to the mine's owner, whoever triggers it.
 */
using System.Numerics;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Scenes.Throwables;
using Dunmarrow.Game.Tests.Bots;
using Dunmarrow.Game.Weapons;
using Dunmarrow.Netcode.Components;
using static Dunmarrow.Game.Tests.Throwables.Throwing;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.Throwables;

public class MineTests
{
    /// <summary>Bishop lays a mine from loadout 2 where he stands, facing +x; it lies 0.9 m ahead of him.</summary>
    private static LandMine Lay(Soldier.SoldierMatch match)
    {
        var bishop = match.Joined[0];
        // Standing 0.9 short of Yard puts the mine at about Yard itself, which the tests then use
        // as its position.
        match.Stand(bishop, Yard - new Vector2(0.9f, 0), -90);
        var pouch = match.Pouch(bishop);
        match.On(bishop, () =>
        {
            // Selecting loadout 2 makes the mine the chosen item, so it must come before the
            // throw.
            match.Of<PlayerShoot>(bishop, match.ClientOf(bishop)).SelectLoadout(2);
            pouch.ThrowTrigger();
        });
        match.Phones.StepUntil(() => match.Phones.All.All(p => p.Items<LandMine>().Count == 1), "mine on every phone", 2);
        return match.Host.Items<LandMine>()[0];
    }

    [Fact]
    public void A_mine_arms_two_and_a_half_seconds_after_it_is_laid_and_blinks_for_its_owner_alone()
    {
        using var match = Opened(0, "Bishop");
        var mine = Lay(match);
        // Just in front of the muzzle, which sits by the right hand.
        Assert.InRange(Vector2.Distance(mine.Transform.Position, Yard), 0, 0.2f);
        // 2.2 s is still short of the arming time, and the 0.5 s that follow bring it to 2.7 s,
        // just past it.
        match.Phones.StepSeconds(2.2f);
        Assert.All(match.Phones.All, p => Assert.False(p.Items<LandMine>()[0].ExplodeReady.Value));
        match.Phones.StepSeconds(0.5f);
        Assert.All(match.Phones.All, p => Assert.True(p.Items<LandMine>()[0].ExplodeReady.Value));

        var bishopLight = match.Joined[0].Items<LandMine>()[0].GetComponent<MineLight>()!;
        var hostLight = mine.GetComponent<MineLight>()!;
        bool ownerSaw = false, otherSaw = false;
        // The light blinks, so a single look could fall in a dark moment. Forty steps are sampled
        // and any lit one is remembered.
        for (int i = 0; i < 40; i++)
        {
            match.Phones.Step();
            ownerSaw |= bishopLight.Lit;
            otherSaw |= hostLight.Lit;
        }
        Assert.True(ownerSaw);
        Assert.False(otherSaw);
    }

    [Fact]
    public void A_shot_at_an_unarmed_mine_does_nothing_and_at_an_armed_one_sets_it_off_for_its_owner()
    {
        using var match = Opened(0, "Bishop", "Cato");
        var mine = Lay(match);
        match.Stand(match.Joined[1], Yard + new Vector2(0, 1));
        // The muzzle is then at y = -1.6 from Yard, and a ray of 3.1 straight up ends at y = 1.5,
        // passing the mine near 0.
        match.Stand(match.Host, Yard + new Vector2(0, -2.4f), 0);
        var shoot = match.Of<PlayerShoot>(match.Host, 0);
        // From the host soldier's muzzle, 0.8 m ahead of his body: the host takes shots only from within reach.
        void ShootMine() => match.OnHost(() => shoot.ShootRayV2CastServerRpc(Yard - new Vector2(0, 1.6f), Vector2.UnitY, 3.1f, match.Host.Net.LocalTime.TimeAsFloat));

        ShootMine();
        match.Phones.Step(3);
        Assert.False(mine.AlreadyExplode.Value);
        // With the steps already taken, this carries the mine past its arming time, so the same
        // shot now counts.
        match.Phones.StepSeconds(2.6f);
        ShootMine();
        match.Phones.Step(4);

        ulong cato = match.ClientOf(match.Joined[1]);
        Assert.True(mine.AlreadyExplode.Value);
        Assert.True(match.Of<HealthComponent>(match.Host, cato).IsDead.Value);
        // Bishop laid the mine and gets the kill; the host's soldier who fired gets nothing.
        Assert.Equal(1, match.Of<PlayerSetting>(match.Host, match.ClientOf(match.Joined[0])).KillsVariable.Value);
        Assert.Equal(0, match.Of<PlayerSetting>(match.Host, 0).KillsVariable.Value);
    }

    [Fact]
    public void The_soldier_who_laid_a_mine_sets_it_off_when_he_walks_onto_it_once_armed()
    {
        using var match = Opened(0, "Bishop");
        var mine = Lay(match);
        // Bishop stays 0.9 behind the mine until it is armed, so moving him to Yard is a fresh
        // step onto it.
        match.Phones.StepSeconds(2.8f);
        match.Stand(match.Joined[0], Yard);
        match.Phones.Step(4);

        var bishop = match.ClientOf(match.Joined[0]);
        Assert.True(mine.AlreadyExplode.Value);
        Assert.True(match.Of<HealthComponent>(match.Host, bishop).IsDead.Value);
        var setting = match.Of<PlayerSetting>(match.Host, bishop);
        Assert.Equal((0, 1), (setting.KillsVariable.Value, setting.DeathsVariable.Value));
    }

    [Fact]
    public void A_soldier_standing_on_a_mine_while_it_arms_is_safe_until_he_steps_onto_it_again()
    {
        using var match = Opened(0, "Bishop", "Cato");
        var mine = Lay(match);
        var cato = match.Joined[1];
        // Cato is on the mine before it arms and stays there a good second beyond it. What counts
        // is stepping on, not being there.
        match.Stand(cato, Yard);
        match.Phones.StepSeconds(3.5f);
        Assert.True(mine.ExplodeReady.Value);
        Assert.False(mine.AlreadyExplode.Value);

        // Walking off must not set it off either; only the return to Yard does.
        match.Stand(cato, Yard + new Vector2(0, 1.5f));
        match.Phones.Step(3);
        Assert.False(mine.AlreadyExplode.Value);
        match.Stand(cato, Yard);
        match.Phones.Step(4);
        Assert.True(mine.AlreadyExplode.Value);
        Assert.True(match.Of<HealthComponent>(match.Host, match.ClientOf(cato)).IsDead.Value);
    }

    [Fact]
    public void Bots_set_off_armed_mines_with_their_shots_and_their_feet_and_the_owner_is_credited()
    {
        using var duel = new BotDuel(gap: 2.6f);
        // The host's own player, client 0, who owns both mines spawned below.
        var rook = duel.Host.Net.LocalClient!.PlayerObject!;
        duel.Run(() =>
        {
            // Moved 8 to the side, out of the duel, so he neither blocks the shot nor is caught by
            // the blast.
            rook.GetComponent<NetworkTransform>()!.Teleport(BotDuel.Stand + new Vector2(8, 0), 0);
            // Sharing team 0 does not make them teammates for the score: rook is still credited
            // with the target's death.
            duel.Shooter.myTeam.Value = duel.Target.myTeam.Value = 0;
            rook.GetComponent<HealthComponent>()!.myTeam.Value = 0;
            // The shooter holds his fire until the mine between the two is armed.
            duel.Shooter.nextTimeToFire = duel.Host.World.Time.GameTime + 2.8f;
        });
        // 1.3 is half the gap of 2.6, so the mine lies midway. Laid now, it is armed after about
        // 2.5 s, before the shooter may fire at 2.8 s.
        var onLine = Spawn(duel, BotDuel.Stand + new Vector2(0.14f, 1.3f));
        duel.Phones.StepUntil(() => onLine.AlreadyExplode.Value, "the bot's shot sets the mine off", 4);
        duel.Phones.Step(2);
        Assert.True(duel.Target.Died.Value);
        var kills = rook.GetComponent<PlayerSetting>()!.KillsVariable;
        // At least one, not exactly one, because a blast midway may take the shooter as well.
        Assert.True(kills.Value >= 1);
        Assert.Equal(0, duel.Shooter.Kills.Value);

        // Back on their feet, one walks onto a second mine.
        duel.Phones.StepUntil(() => !duel.Target.Died.Value, "the target back", 15);
        var underfoot = Spawn(duel, BotDuel.Stand + new Vector2(3, -3));
        duel.Phones.StepSeconds(2.7f);
        // Taken just before the step onto the second mine, so the kills of the first do not
        // matter.
        int before = kills.Value;
        duel.Run(() =>
        {
            duel.Target.Transform.SetPositionAndRotation(BotDuel.Stand + new Vector2(3, -3), 0);
            // The target was moved by its transform, so physics must be told before it can notice
            // him on the mine.
            duel.Host.World.Physics.SyncTransforms();
        });
        duel.Phones.Step(3);
        Assert.True(underfoot.AlreadyExplode.Value);
        Assert.True(duel.Target.Died.Value);
        Assert.Equal(before + 1, kills.Value);
    }

    private static LandMine Spawn(BotDuel duel, Vector2 at)
    {
        // Filled in by the callback, so this relies on Run having finished it before the return.
        LandMine mine = null!;
        duel.Run(() =>
        {
            var go = Engine.GameObject.Instantiate(ThrowableTemplates.LandMine, at, 0);
            go.GetComponent<Netcode.NetworkObject>()!.SpawnWithOwnership(0);
            mine = go.GetComponent<LandMine>()!;
        });
        return mine;
    }
}
