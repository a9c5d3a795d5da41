/*
 * Checks how keys, mouse and gamepad become named bindings through the match's action map. Each
 * test simulates devices on the world's input, calls Map to run them through BindingMapper, and
 * then reads the bindings back. The world and the action map are fields of the test instance,
 * which xUnit creates anew for each test, so a rebinding or a paused map does not reach the next
 * one.
 */
using System.Numerics;
using Dunmarrow.Desktop.Ui;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;
using Dunmarrow.Game.Scenes.Soldier;

namespace Dunmarrow.Desktop.Tests.Ui;

/// <summary>The devices of one frame mapped by the match's action map, read back as the bindings of the next frame.</summary>
public class BindingMapperTests
{
    private const float Frame = 1f / 50;

    private readonly World world = new(new WorldOptions { Seed = 1 });
    private readonly ActionMap map = ControlMap.Create();

    private InputState Input => world.Input;

    /// <summary>
    /// The order matters: the first step makes the simulated devices the state of a frame, Apply
    /// derives bindings from that state, and the second step makes those bindings readable. Without
    /// the last step a test would read the bindings of the frame before.
    /// </summary>
    private void Map(bool pointerHeld)
    {
        world.Step(Frame);
        BindingMapper.Apply(Input, map, pointerHeld, Frame);
        world.Step(Frame);
    }

    [Theory]
    [InlineData(false, Key.W)]
    [InlineData(false, Key.W, Key.D)]
    [InlineData(true, Key.W)]
    [InlineData(true, Key.Left, Key.Down)]
    public void Movement_keys_walk_below_the_sprint_threshold_and_sprint_with_shift(bool shift, params Key[] keys)
    {
        foreach (var k in keys) Input.SimulateKey(k, true);
        if (shift) Input.SimulateKey(Key.LeftShift, true);
        Map(pointerHeld: true);
        var stick = Input.GetBinding(ControlNames.Movement);
        // The larger axis is compared, not the length of the stick, so a diagonal of two keys is
        // judged like a single key.
        float largest = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        Assert.True(largest >= Game.Player.PlayerMovement.MoveDeadZone);
        Assert.Equal(shift, largest >= Game.Player.Stamina.SprintDeflection);
    }

    /// <summary>
    /// The right button fires with or without the pointer held; only the left one depends on it.
    /// Each row checks both fire bindings, so a button that drove the wrong one would fail as well.
    /// </summary>
    [Theory]
    [InlineData(MouseButton.Left, true, true, false)]
    [InlineData(MouseButton.Left, false, false, false)]
    [InlineData(MouseButton.Right, true, false, true)]
    [InlineData(MouseButton.Right, false, false, true)]
    public void The_left_button_fires_only_while_the_window_holds_the_pointer(MouseButton button, bool held, bool fires, bool firesAimed)
    {
        Input.SimulateMouseButton(button, true);
        Map(held);
        Assert.Equal(fires, Input.GetBinding(ControlNames.AimFire) == Vector2.UnitY);
        Assert.Equal(firesAimed, Input.GetBinding(ControlNames.ShootFire) == Vector2.UnitY);
    }

    [Fact]
    public void Triggers_fire_past_half_travel_and_the_pad_moves_and_turns()
    {
        Input.SimulateGamepad(true);
        // The right trigger at 0.4 stays under half travel and the left one at 0.8 is past it, so
        // just one of the two fires. The left stick at 0.05 is small enough to be read as no
        // movement.
        Input.SimulateGamepadAxis(GamepadAxis.RightTrigger, 0.4f);
        Input.SimulateGamepadAxis(GamepadAxis.LeftTrigger, 0.8f);
        Input.SimulateGamepadAxis(GamepadAxis.LeftX, 0.05f);
        Input.SimulateGamepadAxis(GamepadAxis.RightX, 0.5f);
        Input.SimulateGamepadButton(GamepadButton.DPadDown, true);
        Map(pointerHeld: false);
        Assert.Equal(Vector2.Zero, Input.GetBinding(ControlNames.AimFire));
        Assert.Equal(Vector2.UnitY, Input.GetBinding(ControlNames.ShootFire));
        Assert.Equal(Vector2.Zero, Input.GetBinding(ControlNames.Movement));
        // A stick gives a turning rate, so it is scaled by the frame time: 0.5 for 0.02 s is a
        // hundredth of PadTurnSpeed. Mouse motion is already a distance and is not multiplied by
        // the frame.
        Assert.Equal(0.5f * ControlMap.PadTurnSpeed * Frame, Input.GetBinding(ControlNames.Turn).X, 3);
        Assert.True(Input.IsBindingHeld(ControlNames.Scoreboard));
    }

    [Theory]
    [InlineData(true, 12f)]
    [InlineData(false, 0f)]
    public void Mouse_motion_turns_only_while_the_pointer_is_held(bool held, float swipe)
    {
        Input.SimulateMouseDelta(new Vector2(12, 5));
        Map(held);
        Assert.Equal(swipe * ControlMap.MouseTurnScale, Input.GetBinding(ControlNames.Turn).X);
    }

    [Fact]
    public void A_rebound_action_answers_its_new_key_and_no_longer_the_old_one()
    {
        map.Find(ControlNames.Reload)!.Bind([InputControl.Of(Key.T)]);
        Input.SimulateKey(Key.R, true);
        // R is still down in both passes, so the second result can come only from T.
        Map(pointerHeld: true);
        Assert.False(Input.IsBindingHeld(ControlNames.Reload));
        Input.SimulateKey(Key.T, true);
        Map(pointerHeld: true);
        Assert.True(Input.IsBindingHeld(ControlNames.Reload));
    }

    /// <summary>
    /// The expected swipe is the 12 units of sideways motion times the sensitivity, negated when
    /// inverted: 12 × 2.5 = 30, and 12 × 0.5 turned round is -6.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 12f)]
    [InlineData(2.5f, false, 30f)]
    [InlineData(0.5f, true, -6f)]
    public void The_players_sensitivity_and_direction_tune_mouse_turning(float sensitivity, bool invert, float swipe)
    {
        map.Mouse.Sensitivity = sensitivity;
        map.Mouse.Invert = invert;
        Input.SimulateMouseDelta(new Vector2(12, 5));
        Map(pointerHeld: true);
        Assert.Equal(swipe * ControlMap.MouseTurnScale, Input.GetBinding(ControlNames.Turn).X, 3);
    }

    [Fact]
    public void A_paused_map_drives_no_action_while_a_window_over_the_match_has_the_keys()
    {
        map.Paused = true;
        Input.SimulateKey(Key.R, true);
        Input.SimulateMouseButton(MouseButton.Left, true);
        Input.SimulateMouseDelta(new Vector2(12, 0));
        Map(pointerHeld: true);
        Assert.False(Input.IsBindingHeld(ControlNames.Reload));
        Assert.Equal(Vector2.Zero, Input.GetBinding(ControlNames.AimFire));
        Assert.Equal(Vector2.Zero, Input.GetBinding(ControlNames.Turn));
    }
}
