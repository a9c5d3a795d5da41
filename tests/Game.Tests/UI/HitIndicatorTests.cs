/*
 * Checks the marker that shows a hit soldier where the shot came from. A joined phone fires at the
 * host's soldier through the real shot call, and the test compares the marker's place on the
 * host's screen with the shooter's direction. A second hit, dealt as bare damage, must flash
 * without a marker.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Tests.Soldier;
using Dunmarrow.Game.UI;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.UI;

public class HitIndicatorTests
{
    [Fact]
    public void A_hit_points_the_marker_toward_the_shooter_and_a_hit_from_nowhere_shows_the_flash_alone()
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        match.FaceOff();
        var bishop = match.Joined[0];
        var victim = match.Of<HealthComponent>(match.Host, 0);
        var indicator = match.On(match.Host, () => HitIndicator.Instance!);
        var target = victim.Transform.Position;
        // The shot starts 0.6 m to the left of the victim and goes right, so a reach of 2.1 m is
        // enough to hit.
        var origin = target - new Vector2(0.6f, 0);
        var shoot = match.Of<PlayerShoot>(bishop, match.ClientOf(bishop));
        match.On(bishop, () => shoot.ShootRayV2CastServerRpc(origin, Vector2.UnitX, 2.1f, bishop.Net.LocalTime.TimeAsFloat));
        match.Phones.Step(4);

        Assert.True(victim.healthVariable.Value < 100);
        var source = match.On(match.Host, () => indicator.Source);
        Assert.NotNull(source);
        Assert.True(Vector2.Distance(origin, source!.Value) < 0.01f);
        var marker = indicator.Marker!;
        Assert.True(marker.GameObject.ActiveSelf);
        // The marker sits on the side of the screen where the shooter stands.
        var screen = match.On(match.Host, () =>
        {
            var view = Engine.Rendering.Camera.Main!.ViewOn(match.Host.World.Ui.ScreenSize.X, match.Host.World.Ui.ScreenSize.Y);
            return view.WorldToScreen(origin) - view.WorldToScreen(target);
        });
        var placed = marker.GetComponent<RectTransform>()!.AnchoredPosition;
        // Screen Y runs down while the anchored position runs up, so Y is flipped before
        // comparing. A dot product above 0.95 allows about 18 degrees between the two directions.
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(screen.X, -screen.Y)), Vector2.Normalize(placed)) > 0.95f);
        Assert.NotNull(match.Host.Refs.IngameUI.FindInChildren("HitOverlay")!.GetComponent<Image>()!.Texture);

        // Gone once the flash has faded; a hit with no shot seen on this phone flashes without a marker.
        match.Phones.StepSeconds(HitIndicator.Seconds + 0.1f);
        Assert.False(marker.GameObject.ActiveSelf);
        // The damage is dealt on the host with no shot fired, so there is no origin to point at
        // and Source must be null again, not left over from the first hit.
        match.OnHost(() => victim.TakeDamage(5, "Gunner", 0, 0));
        match.Phones.Step(2);
        Assert.True(match.On(match.Host, () => indicator.Visible));
        Assert.Null(match.On(match.Host, () => indicator.Source));
        Assert.False(marker.GameObject.ActiveSelf);
    }
}
