/*
 * Each test sets up its own match with Anvil on the host and Bishop on a joined copy, then sends
 * server calls from Bishop's copy and judges them on the host's. Two results count: Anvil's
 * health, and the number of refusals the host has booked against Bishop's client id. Calls need
 * frames to arrive, so the phones are stepped between a call and the check on it. Refusals add up
 * within a match, so a later check in the same test includes the earlier ones.
 */
using System.Numerics;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Tests.Soldier;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.FairPlay;

/// <summary>
/// Shots the host takes from a shooter: from where his muzzle can be, at his weapon's rate, with rounds
/// left, sent no later than now. Anvil stands at the yard, Bishop 1.4 m to his left facing him.
/// </summary>
public sealed class ShotCallTests
{
    /// <summary>
    /// A muzzle 0.6 m to Anvil's left, on the line between the two: Bishop stands 1.4 m away, so
    /// the shot starts 0.8 m in front of him and travels along +X into Anvil.
    /// </summary>
    private static readonly Vector2 AtAnvil = SoldierMatch.Yard - new Vector2(0.6f, 0);

    /// <summary>
    /// Fires once as Bishop and lets the call reach the host. The default of five frames also
    /// spaces repeated shots: thirty in a row at that spacing are accepted by the host, while a
    /// second shot after one frame is refused.
    /// </summary>
    private static void Shoot(SoldierMatch match, Vector2 origin, Vector2 direction, float sentAhead = 0, int frames = 5)
    {
        var bishop = match.Joined[0];
        var shoot = match.Of<PlayerShoot>(bishop, match.ClientOf(bishop));
        // The call runs with Bishop's copy current and carries his own local time, so sentAhead
        // shifts only the claimed moment of firing, not when the call arrives.
        match.On(bishop, () => shoot.ShootRayV2CastServerRpc(origin, direction, PlayerShoot.HipRange, bishop.Net.LocalTime.TimeAsFloat + sentAhead));
        match.Phones.Step(frames);
    }

    [Theory]
    [InlineData("honest", true)]
    [InlineData("from behind a wall across the map", false)]
    [InlineData("faster than the rifle fires", false)]
    [InlineData("sent in the future", false)]
    [InlineData("a direction of twice the length", false)]
    public void A_shot_hurts_only_when_an_honest_phone_could_have_fired_it(string shot, bool hurts)
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        match.FaceOff();
        ulong bishop = match.ClientOf(match.Joined[0]);
        var victim = match.Of<HealthComponent>(match.Host, 0);
        switch (shot)
        {
            case "honest":
                Shoot(match, AtAnvil, Vector2.UnitX);
                break;
            case "from behind a wall across the map":
                // Bishop's body stays put; the shot claims to start beside Anvil, as the probe's did.
                match.Stand(match.Joined[0], new Vector2(6, -2.5f));
                Shoot(match, AtAnvil, Vector2.UnitX);
                break;
            case "faster than the rifle fires":
                // The first shot starts half a metre to the side and flies along +Y, past Anvil.
                // It uses up the rifle's interval without hurting him, so any lost health could
                // only come from the second shot, one frame later.
                Shoot(match, AtAnvil + new Vector2(0, 0.5f), Vector2.UnitY, frames: 1);
                Shoot(match, AtAnvil, Vector2.UnitX);
                break;
            case "sent in the future":
                Shoot(match, AtAnvil, Vector2.UnitX, sentAhead: 5);
                break;
            case "a direction of twice the length":
                // This has the same origin and heading as the honest shot, so the length of 2 is
                // the only thing left to refuse.
                Shoot(match, AtAnvil, new Vector2(2, 0));
                break;
        }
        Assert.Equal(hurts, victim.healthVariable.Value < 100);
        // A refused case books exactly one refusal. In the rate case this also shows that the
        // first of the two shots was accepted.
        Assert.Equal(hurts ? 0 : 1, match.Host.Net.RefusalsOf(bishop));
    }

    [Fact]
    public void A_magazine_fires_its_rounds_then_nothing_until_a_pause_long_enough_to_reload()
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        match.FaceOff();
        ulong bishop = match.ClientOf(match.Joined[0]);
        var shoot = match.Of<PlayerShoot>(match.Host, bishop);
        // Into the air beside Anvil: nobody is hit while the rounds are counted.
        for (int i = 0; i < 30; i++) Shoot(match, AtAnvil, Vector2.UnitY);
        Assert.Equal(0, match.Host.Net.RefusalsOf(bishop));
        // 120 rounds remain, yet the next shot is refused for an empty magazine: the limit of 30
        // is kept apart from the total.
        Assert.Equal(120, shoot.Ledger.RoundsLeft(0));
        Shoot(match, AtAnvil, Vector2.UnitY);
        Assert.Equal(1, match.Host.Net.RefusalsOf(bishop));
        Assert.True(match.Host.Logged("a shot from an empty magazine"));

        // No reload call is sent. The host accepts the next shot because enough time has passed
        // since the last one.
        match.Phones.StepSeconds(shoot.reloadTime);
        Shoot(match, AtAnvil, Vector2.UnitX);
        Assert.Equal(1, match.Host.Net.RefusalsOf(bishop));
        Assert.True(match.Of<HealthComponent>(match.Host, 0).healthVariable.Value < 100);
    }

    [Theory]
    [InlineData(30, true)]
    [InlineData(102, false)]
    [InlineData(35, false)]
    public void Only_the_damage_of_the_weapon_in_hand_is_taken(int claimed, bool taken)
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        match.FaceOff();
        var bishop = match.Joined[0];
        ulong id = match.ClientOf(bishop);
        match.On(bishop, () => match.Of<PlayerShoot>(bishop, id).UpdateDamageServerRpc(claimed));
        match.Phones.Step(3);
        // The host's figure stays 30 in each row: an equal claim changes nothing and a different
        // one is refused.
        Assert.Equal(30, match.Of<PlayerShoot>(match.Host, id).Damage);
        Assert.Equal(taken ? 0 : 1, match.Host.Net.RefusalsOf(id));
        Shoot(match, AtAnvil, Vector2.UnitX);
        // A hit takes 27 to 29 points here, leaving 71 to 73. Had a claim of 35 or 102 been taken,
        // the health would fall below that range.
        Assert.InRange(match.Of<HealthComponent>(match.Host, 0).healthVariable.Value, 100 - 29, 100 - 27);
    }

    [Fact]
    public void A_weapon_switch_brings_that_weapons_damage_and_rate()
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        match.FaceOff();
        var bishop = match.Joined[0];
        ulong id = match.ClientOf(bishop);
        var gun = match.Of<Weapons.GunSystem>(bishop, id);
        match.On(bishop, () =>
        {
            // The selection has to be set before ChangeWeapon, and both run on Bishop's copy. The
            // host's damage is read only after three frames.
            gun.WeaponSelected = (int)Weapons.WeaponType.Sniper;
            gun.ChangeWeapon();
        });
        match.Phones.Step(3);
        Assert.Equal(102, match.Of<PlayerShoot>(match.Host, id).Damage);
        Shoot(match, AtAnvil, Vector2.UnitX, frames: 3);
        // The sniper rifle fires every two seconds: the second shot is refused.
        Shoot(match, AtAnvil, Vector2.UnitX);
        Assert.Equal(1, match.Host.Net.RefusalsOf(id));
        // A sniper hit of 102 has to take at least 99 of the 100 points, and health does not go
        // below zero.
        Assert.InRange(match.Of<HealthComponent>(match.Host, 0).healthVariable.Value, 0, 1);
    }
}
