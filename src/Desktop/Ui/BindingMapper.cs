using System.Numerics;
using Dunmarrow.Engine.Input;

namespace Dunmarrow.Desktop.Ui;

/// <summary>
/// Writes the game's bindings from the devices' state of the frame just run, by the game's action map:
/// an action is held while any of its controls is, and the sticks, fire pushes and turning are made
/// from the actions and the pad. The left mouse button is the finger on the UI unless the window
/// holds the pointer, so only then does it count for an action; mouse motion turns only then as well,
/// tuned by the player's sensitivity, direction and smoothing. A paused map drives nothing.
/// </summary>
internal static class BindingMapper
{
    public static void Apply(InputState input, ActionMap map, bool pointerHeld, float deltaTime)
    {
        if (map.Paused)
        {
            map.Mouse.Reset();
            return;
        }
        foreach (var action in map.Actions)
            if (IsHeld(input, action, pointerHeld)) input.SetButtonBinding(action.Name, true);
        foreach (var push in map.Pushes)
            if (map.Find(push.Action) is { } action && IsHeld(input, action, pointerHeld)) input.SetBinding(push.Binding, push.Value);
        foreach (var stick in map.Sticks) input.SetBinding(stick.Binding, Stick(input, map, stick, pointerHeld));
        if (!pointerHeld) map.Mouse.Reset();
        foreach (var turn in map.Turns)
        {
            float mouse = pointerHeld ? map.Mouse.Filter(input.MouseDelta.X * turn.MouseScale, deltaTime) : 0;
            float swipe = mouse + input.GetAxis(turn.PadAxis) * turn.PadSpeed * deltaTime;
            if (swipe != 0) input.SetBinding(turn.Binding, new Vector2(swipe, 0));
        }
    }

    public static Vector2 Stick(InputState input, ActionMap map, StickInput stick, bool pointerHeld)
    {
        var keys = new Vector2(Held(stick.Right) - Held(stick.Left), Held(stick.Up) - Held(stick.Down));
        if (keys != Vector2.Zero)
        {
            var direction = Vector2.Normalize(keys);
            // Walking stays below the sprint threshold on every axis; the boost pushes the stick to its rim.
            float scale = Held(stick.Boost) > 0 ? 1f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y)) : stick.WalkDeflection;
            return Vector2.Clamp(direction * scale, -Vector2.One, Vector2.One);
        }
        var pad = new Vector2(input.GetAxis(stick.PadX), input.GetAxis(stick.PadY));
        return pad.Length() > stick.PadDeadZone ? pad : Vector2.Zero;

        float Held(string name) => map.Find(name) is { } a && IsHeld(input, a, pointerHeld) ? 1 : 0;
    }

    public static bool IsHeld(InputState input, InputAction action, bool pointerHeld)
    {
        foreach (var c in action.Controls)
            if (IsHeld(input, c, pointerHeld)) return true;
        return false;
    }

    private static bool IsHeld(InputState input, InputControl control, bool pointerHeld) => control.Device switch
    {
        InputDevice.Key => input.IsKeyDown((Key)control.Code),
        InputDevice.Mouse => (pointerHeld || (MouseButton)control.Code != MouseButton.Left) && input.IsMouseButtonDown((MouseButton)control.Code),
        InputDevice.PadButton => input.IsButtonDown((GamepadButton)control.Code),
        _ => input.GetAxis((GamepadAxis)control.Code) > InputControl.AxisHeld,
    };
}
