/*
 * Checks that one reset call on the host brings health, kills and ammunition back to their
 * starting values for both soldiers. The test first spoils these values, ammunition on Bishop's
 * phone and health and kills on the host, then lets the network carry the reset to both phones.
 */
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Weapons;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.Soldier;

public class MatchResetTests
{
    [Fact]
    public void A_reset_restores_health_counters_and_every_weapon_on_every_phone()
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        var bishop = match.Joined[0];
        ulong bishopId = match.ClientOf(bishop);
        var gun = match.Of<GunSystem>(bishop, bishopId);
        var shoot = match.Of<PlayerShoot>(bishop, bishopId);
        match.On(bishop, () =>
        {
            // Ammunition is spoiled on the owner's phone, in all rows, and the weapon is then
            // changed so the reset meets a soldier who has switched guns.
            foreach (var row in gun.MyWeapon)
            {
                row.InMag = 1;
                row.Reserve = 2;
            }
            gun.ChangeWeapon();
        });
        match.OnHost(() =>
        {
            match.Of<HealthComponent>(match.Host, 0).healthVariable.Value = 10;
            match.Of<HealthComponent>(match.Host, bishopId).healthVariable.Value = 40;
            match.Of<PlayerSetting>(match.Host, bishopId).KillsVariable.Value = 3;
        });
        match.Phones.Step(3);

        match.OnHost(() => match.Host.Timer.ResetGameServerRpc());
        match.Phones.Step(4);

        foreach (var phone in match.Phones.All)
            foreach (ulong id in new ulong[] { 0, bishopId })
            {
                Assert.Equal(100, match.Of<HealthComponent>(phone, id).healthVariable.Value);
                Assert.Equal(0, match.Of<PlayerSetting>(phone, id).KillsVariable.Value);
            }
        Assert.All(gun.MyWeapon, row => Assert.Equal((row.MagSize, row.ReserveCap), (row.InMag, row.Reserve)));
        // PlayerShoot keeps its own counts for the weapon in hand, so they must be refilled along
        // with that weapon's row.
        var held = gun.MyWeapon[gun.WeaponSelected];
        Assert.Equal((held.MagSize, held.ReserveCap), (shoot.CurrentAmmo, shoot.MaxAmmo));
    }
}
