/*
 * Checks what a player sees and can do around reloading, and the colour of the health bar. The
 * tests set ammunition, stick or health on the host's soldier, step the phones so that timers and
 * displays catch up, and then read the result. TryFire is called by hand with the world's game
 * time, so the moment of each shot attempt is known.
 */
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
            // The stick is pushed after the reload has begun, so the trigger is held for the whole
            // of it.
            shoot.shootJoystickValue = Vector2.UnitY;
        });
        Assert.True(shoot.reloading);

        var during = new List<int>();
        while (shoot.reloading)
        {
            match.OnHost(() => shoot.TryFire(match.Host.World.Time.GameTime));
            // The count is noted after each attempt; a shot let through would show as 9 instead of
            // 10.
            during.Add(shoot.CurrentAmmo);
            match.Phones.Step();
        }
        Assert.All(during, ammo => Assert.Equal(10, ammo));
        Assert.Equal(shoot.MagCap, shoot.CurrentAmmo);

        // With the magazine in, the same held stick fires at once and takes one round.
        match.OnHost(() => shoot.TryFire(match.Host.World.Time.GameTime));
        Assert.Equal(shoot.MagCap - 1, shoot.CurrentAmmo);
    }

    [Fact]
    public void The_ammo_cue_shows_the_reload_with_its_progress_and_empty_after_a_dry_pull()
    {
        using var match = new SoldierMatch();
        var shoot = match.Of<PlayerShoot>(match.Host, 0);
        GameObject cue = null!;
        Dunmarrow.Engine.UI.Label text = null!;
        Dunmarrow.Engine.UI.Image bar = null!;
        match.OnHost(() =>
        {
            // Looking up scene objects by name happens inside the host's world, whose scene holds
            // them; the references are kept for use outside.
            cue = Dunmarrow.Game.Utils.SceneObjects.Named("AmmoCue")!;
            text = Dunmarrow.Game.Utils.SceneObjects.Named<Dunmarrow.Engine.UI.Label>("AmmoCueText")!;
            bar = Dunmarrow.Game.Utils.SceneObjects.Named<Dunmarrow.Engine.UI.Image>("ReloadProgress")!;
            shoot.CurrentAmmo = 10;
            shoot.ReloadTrigger();
        });
        match.Phones.Step(10);
        Assert.True(cue.ActiveSelf);
        Assert.Equal(AmmoCue.Reloading, text.Text);
        float early = bar.FillAmount;
        match.Phones.Step(30);
        // Checks two things at once: the bar had already moved at step 10, and it was fuller by
        // step 40.
        Assert.InRange(early, 0.001f, bar.FillAmount - 0.001f);
        while (shoot.reloading) match.Phones.Step();
        match.Phones.Step();
        Assert.False(cue.ActiveSelf);

        // Empty magazine, empty reserve: the trigger clicks and the cue says so for a second.
        match.OnHost(() =>
        {
            shoot.CurrentAmmo = 0;
            shoot.MaxAmmo = 0;
            shoot.shootJoystickValue = Vector2.UnitY;
            shoot.TryFire(match.Host.World.Time.GameTime + 1);
        });
        match.Phones.Step();
        Assert.True(cue.ActiveSelf);
        Assert.Equal(AmmoCue.Empty, text.Text);
        // An empty reserve leaves nothing to load, so the dry pull must not start a reload.
        Assert.False(shoot.reloading);
        // The extra tenth of a second puts the check just past the end of the cue.
        float until = match.Host.World.Time.GameTime + AmmoCue.EmptySeconds + 0.1f;
        while (match.Host.World.Time.GameTime < until) match.Phones.Step();
        Assert.False(cue.ActiveSelf);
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
            // At 25 of 100, red is 1 - 0.25 = 0.75 and green is 0.25. Immunity has to be off
            // first, since its blue takes the place of the shading.
            health.healthVariable.Value = 25;
        });
        match.Phones.Step(2);
        Assert.Equal(new Color(0.75f, 0.25f, 0, 1), bar.Color);
    }
}
