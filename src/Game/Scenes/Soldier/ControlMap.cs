using Dunmarrow.Engine.Input;

namespace Dunmarrow.Game.Scenes.Soldier;

/// <summary>The match controls of keyboard, mouse and gamepad, as data: what the help overlay and the README list.</summary>
public static class ControlMap
{
    /// <summary>Stick deflection of a movement key while walking, below the sprint threshold of 0.7.</summary>
    public const float WalkDeflection = 0.6f;

    /// <summary>Screen pixels of swipe per pixel of mouse motion.</summary>
    public const float MouseTurnScale = 1f;

    /// <summary>Swipe pixels per second at full right-stick deflection.</summary>
    public const float PadTurnSpeed = 600f;

    public static readonly Key[] Up = [Key.W, Key.Up];
    public static readonly Key[] Down = [Key.S, Key.Down];
    public static readonly Key[] Left = [Key.A, Key.Left];
    public static readonly Key[] Right = [Key.D, Key.Right];
    public static readonly Key[] Sprint = [Key.LeftShift, Key.RightShift];

    /// <summary>Buttons pressed by a key or a pad button.</summary>
    public static readonly (string Binding, Key Key, GamepadButton Pad)[] Buttons =
    [
        (ControlNames.AimToggle, Key.Q, GamepadButton.LeftBumper),
        (ControlNames.Reload, Key.R, GamepadButton.West),
        (ControlNames.Weapon, Key.E, GamepadButton.North),
        (ControlNames.Loadouts, Key.L, GamepadButton.Back),
        (ControlNames.Minimap, Key.M, GamepadButton.DPadUp),
        (ControlNames.Help, Key.F1, GamepadButton.Start),
    ];

    /// <summary>The help overlay's lines: action and its keys.</summary>
    public static readonly (string Action, string Keys)[] Help =
    [
        ("Move", "W A S D / arrows · left stick"),
        ("Sprint", "hold Shift · push the left stick fully"),
        ("Turn", "move the mouse left and right · right stick"),
        ("Fire", "left mouse button · right trigger"),
        ("Fire aimed (far, tight)", "right mouse button · left trigger"),
        ("Aim toggle", "Q · left bumper"),
        ("Reload", "R · X / West"),
        ("Switch weapon", "E · Y / North"),
        ("Loadouts", "L · Back"),
        ("Minimap", "M · D-pad up"),
        ("Scoreboard", "Tab"),
        ("This help", "F1 · Start"),
    ];
}
