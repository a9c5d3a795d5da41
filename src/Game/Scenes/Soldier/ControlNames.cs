namespace Dunmarrow.Game.Scenes.Soldier;

/// <summary>The binding names the match controls answer to; devices write them, widgets read them.</summary>
public static class ControlNames
{
    public const string Movement = "Fixed Joystick Movement";
    public const string AimFire = "Fixed Joystick Aim";
    public const string ShootFire = "Fixed Joystick Shoot";
    public const string Turn = "AimArea";
    public const string AimToggle = "AimButton";
    public const string Reload = "ReloadButton";
    public const string Weapon = "ChangeWeaponButton";
    public const string Loadouts = "ShowLoadouts";
    public const string Minimap = "MinimapButton";
    public const string Help = "HelpButton";
    public const string Throw = "ThrowTacticalButton";
    public const string SwitchThrowable = "ChangeTacticalButton";

    /// <summary>Opens the settings window, from the menu or over the match.</summary>
    public const string Settings = "SettingsButton";

    /// <summary>Held: the scoreboard shows.</summary>
    public const string Scoreboard = "ScoreboardButton";

    // Actions that feed the analogue bindings above.
    public const string MoveUp = "MoveUp";
    public const string MoveDown = "MoveDown";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";
    public const string Sprint = "Sprint";
    public const string Fire = "Fire";
    public const string FireAimed = "FireAimed";
}
