using System.Numerics;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI.Settings;

namespace Dunmarrow.Game.Scenes.Soldier;

/// <summary>
/// The match controls as data: each action's default keys, mouse and pad buttons, the sticks, fire and
/// turning made from them, and the help overlay's lines. The desktop maps its devices by <see cref="Create"/>.
/// </summary>
public static class ControlMap
{
    /// <summary>Stick deflection of a movement key while walking, below the sprint threshold of 0.7.</summary>
    public const float WalkDeflection = 0.6f;

    /// <summary>Screen pixels of swipe per pixel of mouse motion.</summary>
    public const float MouseTurnScale = 1f;

    /// <summary>Swipe pixels per second at full right-stick deflection.</summary>
    public const float PadTurnSpeed = 600f;

    /// <summary>Left-stick travel below which the pad does not move the soldier.</summary>
    public const float PadDeadZone = 0.1f;

    /// <summary>The default controls, with the player's own bindings not yet applied.</summary>
    public static ActionMap Create()
    {
        var map = new ActionMap();
        map.Add(ControlNames.MoveUp, "Move up", Of(Key.W), Of(Key.Up));
        map.Add(ControlNames.MoveDown, "Move down", Of(Key.S), Of(Key.Down));
        map.Add(ControlNames.MoveLeft, "Move left", Of(Key.A), Of(Key.Left));
        map.Add(ControlNames.MoveRight, "Move right", Of(Key.D), Of(Key.Right));
        map.Add(ControlNames.Sprint, "Sprint", Of(Key.LeftShift), Of(Key.RightShift));
        map.Add(ControlNames.Fire, "Fire", Of(MouseButton.Left), Of(GamepadAxis.RightTrigger));
        map.Add(ControlNames.FireAimed, "Fire aimed", Of(MouseButton.Right), Of(GamepadAxis.LeftTrigger));
        map.Add(ControlNames.AimToggle, "Aim toggle", Of(Key.Q), Of(GamepadButton.LeftBumper));
        map.Add(ControlNames.Reload, "Reload", Of(Key.R), Of(GamepadButton.West));
        map.Add(ControlNames.Weapon, "Switch weapon", Of(Key.E), Of(GamepadButton.North));
        map.Add(ControlNames.Loadouts, "Loadouts", Of(Key.L), Of(GamepadButton.Back));
        map.Add(ControlNames.Throw, "Throw item", Of(Key.G), Of(GamepadButton.RightBumper));
        map.Add(ControlNames.SwitchThrowable, "Switch item", Of(Key.T), Of(GamepadButton.DPadRight));
        map.Add(ControlNames.Minimap, "Minimap", Of(Key.M), Of(GamepadButton.DPadUp));
        map.Add(ControlNames.Scoreboard, "Scoreboard", Of(Key.Tab), Of(GamepadButton.DPadDown));
        map.Add(ControlNames.Help, "Help", Of(Key.F1), Of(GamepadButton.Start));
        map.Add(ControlNames.Settings, "Settings", Of(Key.F10), Of(GamepadButton.DPadLeft));

        map.Sticks.Add(new StickInput(ControlNames.Movement, ControlNames.MoveUp, ControlNames.MoveDown, ControlNames.MoveLeft,
            ControlNames.MoveRight, ControlNames.Sprint, WalkDeflection, GamepadAxis.LeftX, GamepadAxis.LeftY, PadDeadZone));
        map.Pushes.Add(new PushInput(ControlNames.Fire, ControlNames.AimFire, Vector2.UnitY));
        map.Pushes.Add(new PushInput(ControlNames.FireAimed, ControlNames.ShootFire, Vector2.UnitY));
        map.Turns.Add(new TurnInput(ControlNames.Turn, MouseTurnScale, GamepadAxis.RightX, PadTurnSpeed));
        return map;
    }

    /// <summary>The help overlay's lines, action and its controls, as the player has bound them now.</summary>
    public static List<(string Action, string Keys)> Help(ActionMap map)
    {
        string Keys(string name) => ControlText.Keys(map.Find(name));
        string Pad(string name) => ControlText.PadControls(map.Find(name));
        string Both(string name) => Keys(name) + " · " + Pad(name);
        string[] moves = [ControlNames.MoveUp, ControlNames.MoveLeft, ControlNames.MoveDown, ControlNames.MoveRight];
        string Slot(BindingSlot slot) => string.Join(" ", moves.Select(m => ControlText.Name(BindingSlots.Get(map.Find(m)?.Controls ?? [], slot))));
        string second = Slot(BindingSlot.SecondKey);
        string move = moves.All(m => BindingSlots.Get(map.Find(m)?.Controls ?? [], BindingSlot.SecondKey) is null)
            ? Slot(BindingSlot.Key) : Slot(BindingSlot.Key) + " / " + second;
        return
        [
            ("Move", move + " · left stick"),
            ("Sprint", "hold " + Keys(ControlNames.Sprint) + " · push the left stick fully"),
            ("Turn", "move the mouse left and right · right stick"),
            ("Fire", Both(ControlNames.Fire)),
            ("Fire aimed (far, tight)", Both(ControlNames.FireAimed)),
            ("Aim toggle", Both(ControlNames.AimToggle)),
            ("Reload", Both(ControlNames.Reload)),
            ("Switch weapon", Both(ControlNames.Weapon)),
            ("Loadouts", Both(ControlNames.Loadouts)),
            ("Throw item", Both(ControlNames.Throw)),
            ("Switch item", Both(ControlNames.SwitchThrowable)),
            ("Minimap", Both(ControlNames.Minimap)),
            ("Scoreboard", "hold " + Keys(ControlNames.Scoreboard) + " · hold " + Pad(ControlNames.Scoreboard)),
            ("This help", Both(ControlNames.Help)),
            ("Settings", Both(ControlNames.Settings)),
        ];
    }

    /// <summary>The whole help text: a heading, the lines, and how to close it.</summary>
    public static string HelpText(ActionMap map)
    {
        var lines = new System.Text.StringBuilder("<size=26><b>Controls</b></size>\n\n");
        foreach (var (action, keys) in Help(map))
            lines.Append("<color=lime><b>").Append(action).Append("</b></color>   ").Append(RichText.Escape(keys)).Append('\n');
        lines.Append("\n<color=yellow>").Append(RichText.Escape(ControlText.Keys(map.Find(ControlNames.Help)))).Append(" closes this help · Settings changes the keys</color>");
        return lines.ToString();
    }

    private static InputControl Of(Key key) => InputControl.Of(key);
    private static InputControl Of(MouseButton button) => InputControl.Of(button);
    private static InputControl Of(GamepadButton button) => InputControl.Of(button);
    private static InputControl Of(GamepadAxis axis) => InputControl.Of(axis);
}
