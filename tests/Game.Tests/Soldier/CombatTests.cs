/*
 * Checks shooting, damage, kill rewards, weapon switching and respawning in simulated matches,
 * with Anvil as host (client 0) and Bishop joined where two soldiers are needed. FaceOff places
 * the two; a shot then goes from Bishop's phone to the host, and the tests read health, kills and
 * texts afterwards. Code acting on a phone runs through OnHost or On, and Phones must be stepped
 * before a change on one phone can be seen on another. match.Of picks one phone's copy of a
 * soldier by client id, so the same soldier is a separate object on each phone.
 */
using System.Numerics;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Tests.Match;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.Soldier;

public class CombatTests
{
    private static readonly Vector2 Yard = SoldierMatch.Yard;

    private static void FaceOff(SoldierMatch match) => match.FaceOff();

    /// <summary>Bishop's phone fires one shot from just left of Anvil's soldier straight at him.</summary>
    private static void ShootAtHost(SoldierMatch match, float lateBy = 0)
    {
        var bishop = match.Joined[0];
        // The aim comes from the host's copy of Anvil's soldier and the ray starts 0.6 to its
        // left, whichever way Bishop's soldier is pointing.
        var target = match.Of<HealthComponent>(match.Host, 0).Transform.Position;
        var shoot = match.Of<PlayerShoot>(bishop, match.ClientOf(bishop));
        // The call carries the time of the shot; lateBy moves it into the past, as if the shot had
        // been long on its way.
        match.On(bishop, () => shoot.ShootRayV2CastServerRpc(target - new Vector2(0.6f, 0), Vector2.UnitX, 2.1f,
            bishop.Net.LocalTime.TimeAsFloat - lateBy));
        match.Phones.Step(4);
    }

    [Fact]
    public void A_joined_player_kills_the_host_and_every_phone_shows_the_same_line_and_credit()
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        FaceOff(match);
        ulong bishop = match.ClientOf(match.Joined[0]);
        // Starts Bishop below full health so that the kill reward can show: 50 plus 30 gives the
        // 80 checked below.
        match.OnHost(() => match.Of<HealthComponent>(match.Host, bishop).healthVariable.Value = 50);
        var victim = match.Of<HealthComponent>(match.Host, 0);
        for (int i = 0; i < 3; i++) ShootAtHost(match);
        // Each hit takes 27 to 29, so three leave 13 to 19 and the fourth must kill.
        Assert.InRange(victim.healthVariable.Value, 100 - 3 * 29, 100 - 3 * 27);
        ShootAtHost(match);
        Assert.True(victim.IsDead.Value);

        match.Phones.Step(5);
        const string line = "<b><color=white>Bishop</color></b> Kill <b><color=red>Anvil</color></b>\n";
        Assert.All(match.Phones.All, p => Assert.StartsWith(line, p.Refs.BroadCastUI.Text, StringComparison.Ordinal));
        // Read from Bishop's own phone, so these two checks also prove that credit and healing
        // reached him from the host.
        Assert.Equal(1, match.Of<PlayerSetting>(match.Joined[0], bishop).KillsVariable.Value);
        Assert.Equal(80, match.Of<HealthComponent>(match.Joined[0], bishop).healthVariable.Value);

        // A dead soldier takes no more damage and writes no second line.
        ShootAtHost(match);
        Assert.Equal(1, match.Host.Refs.BroadCastUI.Text.Split('\n').Count(l => l.Contains("Kill", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("immune")]
    [InlineData("friendly")]
    [InlineData("late")]
    public void Shots_that_must_not_hurt(string situation)
    {
        // The friendly case is the one started with 1 instead of 0, and it puts both soldiers on
        // team 2 below.
        using var match = new SoldierMatch(situation == "friendly" ? 1 : 0, "Anvil", "Bishop");
        FaceOff(match);
        ulong bishop = match.ClientOf(match.Joined[0]);
        var victim = match.Of<HealthComponent>(match.Host, 0);
        match.OnHost(() =>
        {
            if (situation == "immune") victim.IsImmune.Value = true;
            if (situation == "friendly")
            {
                victim.myTeam.Value = 2;
                match.Of<HealthComponent>(match.Host, bishop).myTeam.Value = 2;
            }
        });
        match.Phones.Step(3);
        ShootAtHost(match, lateBy: situation == "late" ? 3 : 0);
        Assert.Equal(100, victim.healthVariable.Value);
        // Health stays at 100 in all three cases, but the log entry must appear for the late shot
        // and for neither of the others.
        Assert.Equal(situation == "late", match.Host.Logged(" Delayed: "));
    }

    /// <summary>A half-metre barrier whose near face touches Bishop's body, so his muzzle lies past its far face.</summary>
    private static void BarrierBeforeBishop(SoldierMatch match)
    {
        // Built on every phone, since each has its own physics world and the shot's end is checked
        // on both.
        foreach (var phone in match.Phones.All)
            match.On(phone, () =>
            {
                var barrier = new Engine.GameObject("Barrier") { Layer = Game.Content.GameLayers.Wall };
                // Bishop stands 1.4 left of Yard and his body reaches 0.29 forward; adding half
                // the barrier's 0.5 width puts its centre at Yard.X - 0.86. It then spans Yard.X -
                // 1.11 to Yard.X - 0.61.
                barrier.Transform.Position = Yard - new Vector2(1.4f - 0.29f - 0.25f, 0);
                barrier.AddComponent<Engine.Physics.BoxCollider2D>().Size = new Vector2(0.5f, 2);
                // Makes the new position known to physics now, so a shot fired before the next
                // physics step meets the barrier.
                phone.World.Physics.SyncTransforms();
            });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shooter_pressed_against_a_thin_barrier_hits_the_barrier_not_the_soldier_behind_it(bool barrier)
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        FaceOff(match);
        if (barrier) BarrierBeforeBishop(match);
        var bishop = match.Joined[0];
        ulong id = match.ClientOf(bishop);
        var shoot = match.Of<PlayerShoot>(bishop, id);
        var seenByShooter = new List<Vector2>();
        var seenByHost = new List<Vector2>();
        // Both lists are subscribed before firing, so Assert.Single below also proves that each
        // phone shows the shot just once.
        shoot.ShotShown += (_, to, _) => seenByShooter.Add(to);
        match.Of<PlayerShoot>(match.Host, id).ShotShown += (_, to, _) => seenByHost.Add(to);

        match.On(bishop, () =>
        {
            // Here the soldier fires for himself, aiming with the stick, so where his muzzle lies
            // matters, unlike in ShootAtHost, which names its own starting point.
            shoot.shootJoystickValue = Vector2.UnitX;
            shoot.TryFire(bishop.World.Time.GameTime);
        });
        match.Phones.Step(4);

        var victim = match.Of<HealthComponent>(match.Host, 0);
        // One check serves both cases: Anvil is unhurt exactly when the barrier stands between
        // them.
        Assert.Equal(barrier, victim.healthVariable.Value == 100);
        // Both phones show the shot ending on the barrier's near face, or on Anvil without it.
        float nearFace = Yard.X - 1.4f + 0.29f;
        Assert.All(new[] { Assert.Single(seenByShooter), Assert.Single(seenByHost) },
            to => Assert.InRange(to.X, barrier ? nearFace - 0.01f : Yard.X - 0.4f, barrier ? nearFace + 0.01f : Yard.X));
    }

    [Fact]
    public void A_kill_reward_raises_the_reserve_within_its_cap()
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        var bishop = match.Joined[0];
        var shoot = match.Of<PlayerShoot>(bishop, match.ClientOf(bishop));
        match.On(bishop, () => shoot.MaxAmmo = 50);
        // Called on the host's copy of Bishop's soldier but run on Bishop's phone, where the
        // reserve was set. Going from 50 to between 70 and 89 means a reward of 20 to 39.
        match.OnHost(() => match.Of<PlayerShoot>(match.Host, match.ClientOf(bishop)).AddAmmoClientRpc());
        match.Phones.Step(4);
        Assert.InRange(shoot.MaxAmmo, 70, 89);
        match.On(bishop, () => shoot.MaxAmmo = 110);
        match.OnHost(() => match.Of<PlayerShoot>(match.Host, match.ClientOf(bishop)).AddAmmoClientRpc());
        match.Phones.Step(4);
        // Even the smallest reward would make 110 + 20 = 130, so the cap of 120 decides.
        Assert.Equal(120, shoot.MaxAmmo);
    }

    [Fact]
    public void Switching_weapons_keeps_each_magazine_and_refuses_while_firing()
    {
        using var match = new SoldierMatch();
        var gun = match.Of<Weapons.GunSystem>(match.Host, 0);
        var shoot = match.Of<PlayerShoot>(match.Host, 0);
        match.OnHost(() =>
        {
            shoot.CurrentAmmo = 12;
            shoot.UpdateAmmunition();
            gun.CycleWeaponLoadout();
        });
        // The third figure works out to fireRate * 35 / 3, so 35 stands for a fire rate of 3.
        Assert.Equal((2, 12, 35f), (gun.WeaponSelected, shoot.CurrentAmmo, 1 / (1 / shoot.fireRate) * 35 / 3f));
        match.OnHost(() =>
        {
            // A stick pushed off centre counts as firing, so the switch is refused and weapon 2
            // stays selected until the stick is back at zero.
            shoot.shootJoystickValue = Vector2.UnitY;
            gun.CycleWeaponLoadout();
        });
        Assert.Equal(2, gun.WeaponSelected);
        match.OnHost(() =>
        {
            shoot.shootJoystickValue = Vector2.Zero;
            gun.CycleWeaponLoadout();
        });
        Assert.Equal((0, 12), (gun.WeaponSelected, shoot.CurrentAmmo));
        match.Phones.Step(3);
        Assert.Equal(30, shoot.Damage);
    }

    [Fact]
    public void The_respawn_sequence_moves_shows_and_restores_on_its_timeline()
    {
        using var match = new SoldierMatch();
        var movement = match.Of<PlayerMovement>(match.Host, 0);
        var health = match.Of<HealthComponent>(match.Host, 0);
        var steps = new List<(float Step, float At)>();
        float start = 0;
        match.OnHost(() =>
        {
            movement.RespawnStep += s => steps.Add((s, match.Host.World.Time.GameTime - start));
            // The start time must be set before the damage is dealt, because step 0 is reported as
            // the soldier goes down and is measured from it.
            start = match.Host.World.Time.GameTime;
            health.TakeDamage(200, "Bot", 0, 0);
        });
        // Checked with no step in between: the body is frozen and shooting is off by the time the
        // damage call returns.
        Assert.Equal(Engine.Physics.RigidbodyType2D.Static, movement.body!.BodyType);
        Assert.False(match.Of<PlayerShoot>(match.Host, 0).Enabled);
        // Runs just past the last step, due at 10.1 s.
        match.Phones.StepSeconds(10.5f);
        Assert.Equal([0f, 2.1f, 3.1f, 5.1f, 10.1f], steps.Select(s => s.Step));
        // A step may come up to 0.05 s late, since time advances frame by frame, but hardly early.
        Assert.All(steps, s => Assert.InRange(s.At, s.Step - 0.01f, s.Step + 0.05f));
        Assert.Equal((100, false, false), (health.healthVariable.Value, health.IsDead.Value, health.IsImmune.Value));
        Assert.Equal(Engine.Physics.RigidbodyType2D.Dynamic, movement.body.BodyType);
        Assert.True(match.Of<PlayerShoot>(match.Host, 0).Enabled);
        Assert.Equal(1, match.Of<PlayerSetting>(match.Host, 0).DeathsVariable.Value);
    }
}
