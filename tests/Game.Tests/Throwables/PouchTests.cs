/*
 * Exercises the pouch of thrown items through the calls the buttons use: choosing an item,
 * throwing, the pause between throws, stock, and the messages on screen. The thrower's phone
 * spends its stock at once, while the host decides whether an item really appears, so tests look
 * at both the pouch and the host's items. Several waits add up over a test, and changing one
 * shifts every check after it.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Scenes.Throwables;
using Dunmarrow.Game.Weapons;
using static Dunmarrow.Game.Tests.Throwables.Throwing;

namespace Dunmarrow.Game.Tests.Throwables;

public class PouchTests
{
    [Fact]
    public void Two_smoke_bombs_need_a_second_between_them_and_switching_items_lifts_the_pause()
    {
        using var match = Opened();
        match.Stand(match.Host, Yard);
        var pouch = match.Pouch(match.Host);
        match.OnHost(() =>
        {
            pouch.CycleThrowableLoadout(false);
            Assert.Equal(ThrowableType.Smoke, pouch.Selected);
            pouch.ThrowTrigger();
            // Falls within the pause after the first throw, so it neither spends stock nor makes a
            // second bomb: 2 goes to 1, not 0.
            pouch.ThrowTrigger();
        });
        Assert.Equal(1, pouch.CurrentStock);
        Assert.Single(match.Host.Items<SmokeBomb>());

        match.OnHost(() =>
        {
            // Two switches go to the grenade and back to the smoke bomb. The item is the same as
            // before, but the pause is gone and the throw goes through at once.
            pouch.CycleThrowableLoadout(false);
            pouch.CycleThrowableLoadout(false);
            pouch.ThrowTrigger();
        });
        Assert.Equal((0, "0/2"), (pouch.CurrentStock, pouch.TacticalStocks!.Text));
        Assert.Equal(2, match.Host.Items<SmokeBomb>().Count);
        // Index 1 is the smoke bomb, now used up; index 0 is the grenade, untouched by all this.
        Assert.Equal(0, pouch.MyThrowables[1].Stock);
        Assert.Equal(1, pouch.MyThrowables[0].Stock);
    }

    [Fact]
    public void An_empty_pouch_fades_the_switch_button_once_the_pause_is_over_and_not_during_it()
    {
        using var match = Opened();
        match.Stand(match.Host, Yard);
        var pouch = match.Pouch(match.Host);
        var image = pouch.ChangeTacticalImage!;
        float shown = image.Color.A;
        match.OnHost(pouch.ThrowTrigger);
        // The first call threw the only grenade. This one meets an empty pouch but also the pause,
        // and the pause wins: no fade starts.
        match.OnHost(pouch.ThrowTrigger);
        match.Phones.StepSeconds(0.5f);
        Assert.Equal(shown, image.Color.A);

        // Now 1.1 s after the throw, so the pause is over and the next try on an empty pouch
        // starts the fade.
        match.Phones.StepSeconds(0.6f);
        match.OnHost(pouch.ThrowTrigger);
        match.Phones.StepSeconds(1f);
        // One second in, the button is near half its usual opacity; by 2.1 s it must be back
        // exactly where it began.
        Assert.InRange(image.Color.A, shown * 0.4f, shown * 0.6f);
        match.Phones.StepSeconds(1.1f);
        Assert.Equal(shown, image.Color.A);
        Assert.Single(match.Host.Items<Grenade>());
    }

    [Fact]
    public void A_wall_at_the_muzzle_shows_the_popup_for_a_moment_and_costs_nothing()
    {
        using var match = Opened();
        match.Stand(match.Host, Yard);
        var pouch = match.Pouch(match.Host);
        match.OnHost(() =>
        {
            var wall = new GameObject("test wall") { Layer = GameLayers.Wall };
            // Placed from the muzzle and not from the soldier's body, because the obstruction is
            // looked for in front of the muzzle.
            wall.Transform.Position = pouch.firePoint!.Position + pouch.firePoint.Right * 0.1f;
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.1f, 1);
            // The check follows in the same call with no physics step between, so the wall must be
            // made known to physics here.
            Physics2D.SyncTransforms();
            Assert.False(pouch.IsNoObstruction());
            pouch.ThrowTrigger();
        });
        var canvas = pouch.NotificationCanvas!;
        Assert.Equal(1, canvas.ChildCount);
        Assert.Equal(ThrowableSetup.TooCloseText, canvas.Children[0].GameObject.GetComponent<Engine.Rendering.TextLabel>()!.Text);
        Assert.Equal(1, pouch.CurrentStock);
        Assert.Empty(match.Host.Items<Grenade>());
        match.Phones.StepSeconds(1.6f);
        Assert.Equal(0, canvas.ChildCount);
    }

    [Fact]
    public void A_throw_that_reaches_the_host_too_late_is_dropped_with_its_line_and_stays_spent()
    {
        using var match = Opened(0, "Bishop");
        var bishop = match.Joined[0];
        match.Stand(bishop, Yard);
        var pouch = match.Pouch(bishop);
        // The throw carries the time it was made, so 1.5 s on the way makes it late by the host's
        // reckoning.
        match.Phones.Network.Delay = 1.5f;
        match.On(bishop, pouch.ThrowTrigger);
        match.Phones.StepSeconds(2f);
        // Back to no delay, with more time to step, so that a grenade which was only slow would
        // still turn up and fail the test.
        match.Phones.Network.Delay = 0;
        match.Phones.StepSeconds(2f);

        // The stock was spent on Bishop's phone when he threw, and the host's refusal does not
        // give it back.
        Assert.Equal(0, pouch.CurrentStock);
        Assert.True(match.Host.Logged(match.ClientOf(bishop) + " Throw sent "), "the lateness line");
        Assert.True(match.Host.Logged(" Delay:"));
        Assert.All(match.Phones.All, p => Assert.Empty(p.Items<Grenade>()));
    }

    [Fact]
    public void The_host_removes_a_grenade_after_ten_seconds_and_smoke_and_mines_after_forty()
    {
        using var match = Opened(0, "Bishop");
        var bishop = match.Joined[0];
        match.Stand(bishop, Yard, -90);
        var pouch = match.Pouch(bishop);
        var shoot = match.Of<PlayerShoot>(bishop, match.ClientOf(bishop));
        match.On(bishop, pouch.ThrowTrigger);
        match.Phones.StepSeconds(1.1f);
        match.On(bishop, () =>
        {
            pouch.CycleThrowableLoadout(false);
            pouch.ThrowTrigger();
            // Changing loadout lifts the pause left by the smoke bomb, so the mine can be thrown
            // in the same call.
            shoot.SelectLoadout(2);
            pouch.ThrowTrigger();
        });
        Assert.Equal(ThrowableType.LandMine, pouch.Selected);
        match.Phones.StepSeconds(0.5f);
        Assert.All(match.Phones.All, p => Assert.Equal((1, 1, 1), (p.Items<Grenade>().Count, p.Items<SmokeBomb>().Count, p.Items<LandMine>().Count)));

        // 1.1 + 0.5 + 8.2 = 9.8 s after the throw the grenade is still there; 0.6 s more makes
        // 10.4 s and it is gone.
        match.Phones.StepSeconds(8.2f);
        Assert.Single(match.Host.Items<Grenade>());
        match.Phones.StepSeconds(0.6f);
        Assert.All(match.Phones.All, p => Assert.Empty(p.Items<Grenade>()));

        // The smoke bomb and the mine were thrown 1.1 s after the grenade.
        match.Phones.StepSeconds(30f);
        // 40.4 s have passed since the grenade, so these two are 39.3 s old and still lie there.
        // One more second makes them 40.3 s old.
        Assert.All(match.Phones.All, p => Assert.Equal((1, 1), (p.Items<SmokeBomb>().Count, p.Items<LandMine>().Count)));
        match.Phones.StepSeconds(1f);
        Assert.All(match.Phones.All, p => Assert.Empty(p.Items<SmokeBomb>()));
        Assert.All(match.Phones.All, p => Assert.Empty(p.Items<LandMine>()));
    }

    [Fact]
    public void From_the_last_minute_the_throw_button_reads_DISABLED_in_red_and_throws_nothing()
    {
        using var match = Opened();
        match.Stand(match.Host, Yard);
        var pouch = match.Pouch(match.Host);
        var button = pouch.ThrowTacticalButton!;
        Assert.Equal(Game.Scenes.Soldier.TacticalHudBuilder.ThrowText, pouch.ThrowableButtonText!.Text);
        match.OnHost(() => match.Host.Timer.isLastMin = true);
        // One step lets the button take up the changed timer before it is read.
        match.Phones.Step();
        Assert.Equal("DISABLED", pouch.ThrowableButtonText!.Text);
        Assert.Equal(new Color(1, 0, 0, 1), button.GetComponent<Image>()!.Color);
        Assert.False(button.IsInteractable);
        match.OnHost(() =>
        {
            // Tries both ways in: the button, and the throw itself called past the button.
            button.Click();
            pouch.ThrowTrigger();
        });
        Assert.Equal(1, pouch.CurrentStock);
        Assert.Empty(match.Host.Items<Grenade>());
    }

    [Fact]
    public void Loadout_two_starts_on_the_mine_and_the_switch_alternates_it_with_the_glow_stick()
    {
        using var match = Opened();
        var pouch = match.Pouch(match.Host);
        var shoot = match.Of<PlayerShoot>(match.Host, 0);
        var seen = new List<ThrowableType>();
        match.OnHost(() =>
        {
            shoot.SelectLoadout(2);
            seen.Add(pouch.Selected);
            for (int i = 0; i < 3; i++)
            {
                pouch.ChangeTacticalButton!.Click();
                seen.Add(pouch.Selected);
            }
        });
        Assert.Equal([ThrowableType.LandMine, ThrowableType.GlowStick, ThrowableType.LandMine, ThrowableType.GlowStick], seen);
        // The loop ends on the glow stick, so picture 2 is the glow stick's and the stock shown is
        // its own.
        Assert.Same(ThrowablePictures.ByType[2], pouch.ThrowableIcon!.Texture);
        Assert.Equal("2/2", pouch.TacticalStocks!.Text);
    }

    [Fact]
    public void A_phone_cannot_throw_what_its_pouch_does_not_hold()
    {
        using var match = Opened(0, "Bishop");
        var bishop = match.Joined[0];
        match.Stand(bishop, Yard);
        var pouch = match.Pouch(bishop);
        // A phone that skips its own stock and asks straight away, three times.
        match.On(bishop, () =>
        {
            // Calls the host directly, past the check and the spending of stock in ThrowTrigger,
            // so only the host's own count can stop the extra throws.
            for (int i = 0; i < 3; i++) pouch.ThrowGrenadeServerRpc(bishop.Net.LocalTime.TimeAsFloat);
        });
        match.Phones.StepSeconds(0.5f);
        Assert.Single(match.Host.Items<Grenade>());
        Assert.True(match.Host.Logged(match.ClientOf(bishop) + " threw a Grenade it does not have; ignored"));
        // The host keeps its count on its own copy of Bishop's pouch. It goes from 1 to 0 with the
        // first request, and the refused ones do not push it below.
        Assert.Equal(0, match.Pouch(match.Host, bishop).Allowed[ThrowableType.Grenade]);
    }
}
