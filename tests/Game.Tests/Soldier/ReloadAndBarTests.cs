using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Player;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.Soldier;

public class ReloadAndBarTests
{
    [Fact]
    public void A_soldier_holding_the_trigger_through_a_reload_fires_nothing_until_the_magazine_is_in()
    {
        using var match = new SoldierMatch();
        var shoot = match.Of<PlayerShoot>(match.Host, 0);
        match.OnHost(() =>
        {
            shoot.CurrentAmmo = 10;
            shoot.MaxAmmo = 60;
            shoot.ReloadTrigger();
            shoot.shootJoystickValue = Vector2.UnitY;
        });
        Assert.True(shoot.reloading);

        var during = new List<int>();
        while (shoot.reloading)
        {
            match.OnHost(() => shoot.TryFire(match.Host.World.Time.GameTime));
            during.Add(shoot.CurrentAmmo);
            match.Phones.Step();
        }
        Assert.All(during, ammo => Assert.Equal(10, ammo));
        Assert.Equal(shoot.MagCap, shoot.CurrentAmmo);

        match.OnHost(() => shoot.TryFire(match.Host.World.Time.GameTime));
        Assert.Equal(shoot.MagCap - 1, shoot.CurrentAmmo);
    }

    [Fact]
    public void The_health_bar_is_blue_while_immune_and_shades_from_green_to_red_with_health_otherwise()
    {
        using var match = new SoldierMatch();
        var health = match.Of<HealthComponent>(match.Host, 0);
        var bar = health.PlayerHPBar!;

        match.OnHost(() => health.IsImmune.Value = true);
        match.Phones.Step(2);
        Assert.Equal(Color.Blue, bar.Color);

        match.OnHost(() =>
        {
            health.IsImmune.Value = false;
            health.healthVariable.Value = 25;
        });
        match.Phones.Step(2);
        Assert.Equal(new Color(0.75f, 0.25f, 0, 1), bar.Color);
    }
}
