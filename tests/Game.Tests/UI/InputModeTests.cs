using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Scenes.Soldier;
using Dunmarrow.Game.Tests.Soldier;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.UI;

/// <summary>The HUD follows the device in use, and the input that switches it is carried out in full.</summary>
public class InputModeTests
{
    [Fact]
    public void Touch_then_keyboard_then_pad_each_reload_at_the_switch_and_the_hud_follows()
    {
        using var match = new SoldierMatch();
        match.StartMatch();
        var host = match.Host;
        var input = host.World.Input;
        var shoot = match.Of<PlayerShoot>(host, 0);
        var modes = match.On(host, () => InputModeSwitch.Instance!);
        var touchLayer = modes.TouchControls!;
        var desktop = modes.Desktop!;

        // A finger on the reload button: the touch controls stay.
        var reload = match.On(host, () => Find<Button>(host, ControlNames.Reload));
        LeaveOneRound(match, shoot);
        var at = match.On(host, () =>
        {
            var rect = reload.GetComponent<RectTransform>()!;
            return rect.Canvas!.CanvasToScreen(rect.WorldRect.Center);
        });
        input.SimulateTouch(4, at, true);
        match.Phones.Step();
        input.SimulateTouch(4, at, false);
        match.Phones.Step();
        Assert.Equal(InputSource.Touch, input.Source);
        Assert.True(shoot.reloading, "the touch did not reload");
        Assert.Equal(1, touchLayer.Alpha);
        Assert.False(desktop.IsShown);

        // R on the keyboard, as the desktop maps it: the key that switches the HUD reloads as well.
        LeaveOneRound(match, shoot);
        input.SimulateKey(Key.R, true);
        input.SetButtonBinding(ControlNames.Reload, true);
        match.Phones.Step();
        input.SimulateKey(Key.R, false);
        Assert.Equal(InputSource.KeyboardMouse, input.Source);
        Assert.True(shoot.reloading, "the switching key was lost");
        Assert.Equal(0, touchLayer.Alpha);
        Assert.True(desktop.IsShown);
        match.Phones.StepSeconds(0.5f);
        Assert.Equal(DesktopHud.Reloading, desktop.AmmoState!.Text);
        Assert.InRange(desktop.ReloadRing!.FillAmount, 0.05f, 0.99f);
        Assert.Equal("SCORES  Tab", modes.Hints.Single(h => h.Caption == "SCORES").Label.Text);
        var caption = match.On(host, () => reload.GetComponentInChildren<Label>(includeInactive: true)!);
        Assert.Equal("RELOAD  R", caption.Text);

        // X on the pad: the desktop HUD stays, with the pad's names beside the buttons.
        LeaveOneRound(match, shoot);
        Assert.Equal("", desktop.AmmoState.Text);
        Assert.Equal("1", desktop.MagCount!.Text);
        input.SimulateGamepad(true);
        input.SimulateGamepadButton(GamepadButton.West, true);
        input.SetButtonBinding(ControlNames.Reload, true);
        match.Phones.Step();
        Assert.Equal(InputSource.Gamepad, input.Source);
        Assert.True(shoot.reloading, "the switching pad button was lost");
        Assert.True(desktop.IsShown);
        Assert.Equal("SCORES  D-Down", modes.Hints.Single(h => h.Caption == "SCORES").Label.Text);
        Assert.Equal("RB", desktop.PouchKey!.Text);
        Assert.Equal("RELOAD  X", caption.Text);
        Assert.Equal("100", desktop.HealthValue!.Text);
    }

    /// <summary>The magazine down to one round and no reload running, so a reload has work to do.</summary>
    private static void LeaveOneRound(SoldierMatch match, PlayerShoot shoot)
    {
        match.Phones.StepUntil(() => !shoot.reloading, "the reload finished");
        match.OnHost(() =>
        {
            shoot.CurrentAmmo = 1;
            shoot.MaxAmmo = 60;
        });
        match.Phones.Step();
    }

    private static T Find<T>(Match.MatchPhone phone, string name) where T : Component =>
        SoldierHudBuilder.Find(phone.Refs.IngameUI, name)!.GetComponent<T>()!;
}
