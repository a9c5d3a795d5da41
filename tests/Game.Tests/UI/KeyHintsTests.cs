/*
 * Checks the short label that KeyHints.For gives for an action, looked up in a ControlMap for one
 * input source. The theory reads the default bindings; the fact rebinds two actions on its own map
 * first.
 */
using Dunmarrow.Engine.Input;
using Dunmarrow.Game.Scenes.Soldier;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.UI;

public class KeyHintsTests
{
    /// <summary>
    /// Each row is action, device and expected hint. An action name the map does not hold yields an
    /// empty hint, not an exception.
    /// </summary>
    public static TheoryData<string, InputSource, string> Defaults => new()
    {
        { ControlNames.Reload, InputSource.KeyboardMouse, "R" },
        { ControlNames.Reload, InputSource.Gamepad, "X" },
        { ControlNames.Scoreboard, InputSource.KeyboardMouse, "Tab" },
        { ControlNames.Scoreboard, InputSource.Gamepad, "D-Down" },
        { ControlNames.Sprint, InputSource.KeyboardMouse, "Shift" },
        { ControlNames.Fire, InputSource.KeyboardMouse, "LMB" },
        { ControlNames.Fire, InputSource.Gamepad, "RT" },
        { ControlNames.Throw, InputSource.Gamepad, "RB" },
        { "NoSuchAction", InputSource.KeyboardMouse, "" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Each_action_is_hinted_by_its_first_control_on_the_device_in_use(string action, InputSource source, string hint) =>
        Assert.Equal(hint, KeyHints.For(ControlMap.Create(), action, source));

    [Fact]
    public void A_rebound_action_is_hinted_by_its_new_key_and_one_without_a_key_by_nothing()
    {
        var map = ControlMap.Create();
        // Bind replaces the whole control list, so the pad button has to be passed again beside
        // the new key.
        map.Find(ControlNames.Reload)!.Bind([InputControl.Of(Key.D5), InputControl.Of(GamepadButton.West)]);
        // With only a pad button left, the keyboard lookup finds nothing and gives an empty text,
        // while the pad lookup still gives LB.
        map.Find(ControlNames.AimToggle)!.Bind([InputControl.Of(GamepadButton.LeftBumper)]);
        Assert.Equal("5", KeyHints.For(map, ControlNames.Reload, InputSource.KeyboardMouse));
        Assert.Equal("", KeyHints.For(map, ControlNames.AimToggle, InputSource.KeyboardMouse));
        Assert.Equal("LB", KeyHints.For(map, ControlNames.AimToggle, InputSource.Gamepad));
    }
}
