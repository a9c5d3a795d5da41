using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;
using Dunmarrow.Game.GameTime;

namespace Dunmarrow.Game.Scenes.Soldier;

/// <summary>
/// Writes the keyboard, mouse and gamepad onto the match's control bindings each frame, so the on-screen
/// joysticks, the aim area and the buttons answer them as they answer fingers.
/// </summary>
public sealed class MatchControls : Component
{
    public GameObject? HelpOverlay;

    /// <summary>Whether the mouse should be held by the window: a match runs and no panel wants the pointer.</summary>
    public bool WantsCursorCaptured { get; private set; }

    public GameObject? LoadoutPanel;

    protected override void Update()
    {
        var input = World.Input;
        bool playing = GameTimer.Instance is { isGameStarted.Value: true, GameOver.Value: false } && InMatch;
        if (input.WasPressed(Key.F1) || input.WasButtonPressed(GamepadButton.Start))
            HelpOverlay?.SetActive(!(HelpOverlay?.ActiveSelf ?? true));
        WantsCursorCaptured = playing && HelpOverlay is not { ActiveSelf: true } && LoadoutPanel is not { ActiveSelf: true };
        if (!InMatch) return;

        input.SetBinding(ControlNames.Movement, MovementFrom(input));
        bool fire = input.IsMouseButtonDown(MouseButton.Left) && WantsCursorCaptured || input.GetAxis(GamepadAxis.RightTrigger) > 0.5f;
        bool aimedFire = input.IsMouseButtonDown(MouseButton.Right) || input.GetAxis(GamepadAxis.LeftTrigger) > 0.5f;
        if (fire) input.SetBinding(ControlNames.AimFire, Vector2.UnitY);
        if (aimedFire) input.SetBinding(ControlNames.ShootFire, Vector2.UnitY);
        float turn = (WantsCursorCaptured ? input.MouseDelta.X * ControlMap.MouseTurnScale : 0)
            + input.RightStick.X * ControlMap.PadTurnSpeed * Time.DeltaTime;
        if (turn != 0) input.SetBinding(ControlNames.Turn, new Vector2(turn, 0));
        foreach (var (binding, key, pad) in ControlMap.Buttons)
            if (input.IsKeyDown(key) || input.IsButtonDown(pad)) input.SetButtonBinding(binding, true);
    }

    /// <summary>The match HUD; its controls are driven only while it shows.</summary>
    public GameObject? Hud;

    private bool InMatch => Hud is { ActiveInHierarchy: true };

    public static Vector2 MovementFrom(InputState input)
    {
        var keys = new Vector2(Axis(input, ControlMap.Right, ControlMap.Left), Axis(input, ControlMap.Up, ControlMap.Down));
        if (keys != Vector2.Zero)
        {
            bool sprint = AnyDown(input, ControlMap.Sprint);
            var direction = Vector2.Normalize(keys);
            // Walking stays below the sprint threshold on every axis; sprinting pushes the stick to its rim.
            float scale = sprint ? 1f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y)) : ControlMap.WalkDeflection;
            return Vector2.Clamp(direction * scale, -Vector2.One, Vector2.One);
        }
        return input.LeftStick.Length() > 0.1f ? input.LeftStick : Vector2.Zero;
    }

    private static float Axis(InputState input, Key[] positive, Key[] negative) =>
        (AnyDown(input, positive) ? 1 : 0) - (AnyDown(input, negative) ? 1 : 0);

    private static bool AnyDown(InputState input, Key[] keys)
    {
        foreach (var k in keys) if (input.IsKeyDown(k)) return true;
        return false;
    }
}
