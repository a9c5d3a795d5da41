using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Scenes.Soldier;

/// <summary>The soldier's part of the match HUD: bars, sticks, fire and weapon buttons, loadouts, death banner, hit overlay, help.</summary>
public static class SoldierHudBuilder
{
    public static readonly Color BarBack = new(0, 0, 0, 0.55f);
    public const string DeathText = "<size=34><b><color=red>YOU ARE DOWN</color></b></size>\n<color=white>Back in the fight in a moment</color>";

    /// <summary>What lies under every other HUD element: the hit overlay and the swipe area.</summary>
    public static void BuildBackdrop(RectTransform hud)
    {
        var overlay = Ui.Image(hud, "HitOverlay", new Color(0.75f, 0, 0, 0)).Stretch();
        overlay.RaycastTarget = false;
        Ui.TouchArea(hud, "AimArea", ControlNames.Turn).Anchor(new Vector2(0.35f, 0), new Vector2(1, 0.8f));
    }

    public static void Build(MainSceneRefs r)
    {
        var hud = r.IngameUI.GetComponent<RectTransform>()!;

        Bar(r.HealthArea, "PlayerHPBar", Color.Green);
        Bar(r.StaminaArea, "PlayerStaminaBar", Color.Green);
        var stamina = Ui.Label(r.StaminaArea, "StaminaValue", "100", 13, Alignment.Center, bold: true).Stretch();
        stamina.GameObject.Tag = "My Stamina";

        var moveArea = Ui.Element(r.MovementStickArea, "MovementJoysitckArea");
        Ui.Joystick(moveArea, ControlNames.Movement, ControlNames.Movement).Stretch(20, 20, 20, 20);

        Ui.Joystick(r.AimStickArea, ControlNames.AimFire, ControlNames.AimFire).Stretch(30, 30, 30, 30);
        var shoot = Ui.Joystick(hud, ControlNames.ShootFire, ControlNames.ShootFire).Place(Alignment.BottomRight, new Vector2(-310, 60), new Vector2(150, 150));
        shoot.HandleColor = new Color(1, 0.85f, 0.3f, 0.6f);

        var ammo = Ui.Label(hud, "PlayerAmmo", "30/120", 30, Alignment.Right, bold: true).Place(Alignment.BottomRight, new Vector2(-40, 300), new Vector2(220, 40));
        ammo.Color = UiTheme.Yellow;
        Ui.Label(hud, "PlayerCoordinate", "", 13, Alignment.Left).Place(Alignment.BottomLeft, new Vector2(24, 8), new Vector2(260, 20)).Color = UiTheme.TextDim;

        ActionButton(hud, ControlNames.AimToggle, "AIM  Q", new Vector2(-300, 290));
        ActionButton(hud, ControlNames.Reload, "RELOAD  R", new Vector2(-300, 230));
        var weapon = ActionButton(hud, ControlNames.Weapon, "", new Vector2(-300, 350));
        // The weapon in hand on the left, the label beside it.
        var equip = Ui.Label(weapon, "WeaponName", "SWITCH  E", 16, Alignment.Center, bold: true).Stretch(left: 76);
        equip.RaycastTarget = false;
        var picture = Ui.Image(weapon, "WeaponEquip", Color.White).Place(Alignment.Left, new Vector2(4, 0), new Vector2(76, 44));
        picture.GameObject.Tag = "Weapon Equip";
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        ActionButton(hud, ControlNames.Loadouts, "LOADOUT  L", new Vector2(-300, 410));
        TacticalHudBuilder.Build(hud);

        BuildLoadouts(hud);
        BuildDeathBanner(hud);
        BuildHelp(hud);
    }

    /// <summary>A HUD object by name, shown or hidden.</summary>
    public static GameObject? Find(GameObject hud, string name)
    {
        if (hud.Name == name) return hud;
        foreach (var child in hud.Transform.Children)
            if (Find(child.GameObject, name) is { } found) return found;
        return null;
    }

    private static void Bar(RectTransform area, string name, Color color)
    {
        var back = Ui.Image(area, name + "Back", BarBack).Stretch();
        back.CornerRadius = 6;
        back.RaycastTarget = false;
        var bar = Ui.Image(area, name, color).Stretch(2, 2, 2, 2);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 1;
        bar.CornerRadius = 5;
        bar.RaycastTarget = false;
    }

    private static Button ActionButton(RectTransform hud, string name, string text, Vector2 at)
    {
        var button = Ui.Button(hud, name, text).Place(Alignment.BottomRight, at, new Vector2(170, 48));
        button.BindingName = name;
        if (button.GameObject.FindInChildren("Text")?.GetComponent<Label>() is { } label) label.FontSize = 16;
        return button;
    }

    private static void BuildLoadouts(RectTransform hud)
    {
        var panel = Ui.Panel(hud, "LoadoutSelectionCanvas").Place(Alignment.Center, Vector2.Zero, new Vector2(560, 250));
        Ui.Heading(panel, "LoadoutTitle", "<b>Choose your loadout</b>", 26).Row(18, 40, 20, 20).GetComponent<Label>()!.Alignment = Alignment.Center;
        Ui.PrimaryButton(panel, "SelectLoadout1", "Assault rifle + pistol").Place(Alignment.Center, new Vector2(-135, -20), new Vector2(250, 90));
        Ui.PrimaryButton(panel, "SelectLoadout2", "Sniper rifle + pistol").Place(Alignment.Center, new Vector2(135, -20), new Vector2(250, 90));
        panel.GameObject.SetActive(false);

        var start = Ui.Element(hud, "StartLoadsout");
        Ui.Button(start, "ShowLoadoutsStart", "CHOOSE LOADOUT").Place(Alignment.Center, new Vector2(0, -140), new Vector2(260, 56));
    }

    private static void BuildDeathBanner(RectTransform hud)
    {
        var banner = Ui.Panel(hud, "DeathCanvas", new Color(0.25f, 0, 0, 0.55f)).Place(Alignment.Center, new Vector2(0, 120), new Vector2(560, 120));
        banner.RaycastTarget = false;
        Ui.Label(banner, "DeathText", DeathText, 20, Alignment.Center).Stretch(10, 10, 10, 10);
        banner.GameObject.SetActive(false);
    }

    private static void BuildHelp(RectTransform hud)
    {
        var help = Ui.Panel(hud, "HelpOverlay").Place(Alignment.Center, Vector2.Zero, new Vector2(640, 470));
        var lines = new System.Text.StringBuilder("<size=26><b>Controls</b></size>\n\n");
        foreach (var (action, keys) in ControlMap.Help) lines.Append("<color=lime><b>").Append(action).Append("</b></color>   ").Append(keys).Append('\n');
        lines.Append("\n<color=yellow>F1 closes this help</color>");
        Ui.Label(help, "HelpText", lines.ToString(), 18, Alignment.TopLeft).Stretch(28, 24, 28, 20);
        help.GameObject.SetActive(false);
    }
}
