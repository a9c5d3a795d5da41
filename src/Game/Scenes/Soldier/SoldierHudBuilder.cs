using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.UI.Settings;

namespace Dunmarrow.Game.Scenes.Soldier;

/// <summary>
/// The soldier's part of the match HUD: bars, sticks, fire and weapon buttons (on the controls layer),
/// the start loadout button and death banner (in the middle), the loadout choice and help (modal: they
/// dim and block the HUD under them), the hit overlay.
/// </summary>
public static class SoldierHudBuilder
{
    public static readonly Color BarBack = new(0, 0, 0, 0.55f);
    /// <summary>The help's line on the spawn protection.</summary>
    public const string ProtectionHelp = "<color=#8cc4ff><b>Blue ring</b></color>   spawn protection just after a respawn: hits do nothing (INVI)";

    public const string DeathText = "<size=34><b><color=red>YOU ARE DOWN</color></b></size>\n<color=white>Back in the fight in a moment</color>";

    /// <summary>What lies under every other HUD element: the hit overlay with its marker, and the swipe area.</summary>
    public static void BuildBackdrop(RectTransform hud)
    {
        // A flash around the screen's edge, clear in the middle where the fight is.
        var overlay = Ui.Image(hud, "HitOverlay", new Color(0.85f, 0, 0, 0)).Stretch();
        overlay.Texture = HitPictures.EdgeFlash();
        overlay.RaycastTarget = false;
        var marker = Ui.Image(hud, "HitMarker", new Color(1, 0.15f, 0.1f, 1)).Place(Alignment.Center, Vector2.Zero, new Vector2(48, 48));
        marker.RaycastTarget = false;
        marker.GameObject.SetActive(false);
        var indicator = hud.GameObject.AddComponent<Game.UI.HitIndicator>();
        indicator.Marker = marker;
        indicator.Chevrons = HitPictures.Chevrons();
        Ui.TouchArea(hud, "AimArea", ControlNames.Turn).Anchor(new Vector2(0.35f, 0), new Vector2(1, 0.8f));
    }

    public static void Build(MainSceneRefs r, RectTransform controls, Canvas modals)
    {
        var hud = r.IngameUI.GetComponent<RectTransform>()!;

        Bar(r.HealthArea, "PlayerHPBar", Color.Green);
        var staminaBar = Bar(r.StaminaArea, "PlayerStaminaBar", Color.Green);
        var stamina = Ui.Label(staminaBar, "StaminaValue", "100", 12, Alignment.Center, bold: true).Stretch();
        stamina.GameObject.Tag = "My Stamina";

        var moveArea = Ui.Element(r.MovementStickArea, "MovementJoysitckArea");
        Ui.Joystick(moveArea, ControlNames.Movement, ControlNames.Movement).Stretch(20, 20, 20, 20);

        Ui.Joystick(r.AimStickArea, ControlNames.AimFire, ControlNames.AimFire).Stretch(30, 30, 30, 30);
        var shoot = Ui.Joystick(controls, ControlNames.ShootFire, ControlNames.ShootFire).Place(Alignment.BottomRight, new Vector2(-300, 60), new Vector2(150, 150));
        shoot.HandleColor = new Color(1, 0.85f, 0.3f, 0.6f);

        var ammo = Ui.Label(controls, "PlayerAmmo", "30/120", 30, Alignment.Right, bold: true).Place(Alignment.BottomRight, new Vector2(-40, 300), new Vector2(220, 40));
        ammo.Color = UiTheme.Yellow;
        BuildAmmoCue(controls);
        Ui.Label(controls, "PlayerCoordinate", "", 13, Alignment.Left).Place(Alignment.BottomLeft, new Vector2(24, 8), new Vector2(260, 20)).Color = UiTheme.TextDim;

        // Two by two above the fire stick, low enough to leave the middle to the death banner.
        ActionButton(controls, ControlNames.AimToggle, "AIM", new Vector2(-458, 230));
        ActionButton(controls, ControlNames.Reload, "RELOAD", new Vector2(-300, 230));
        var weapon = ActionButton(controls, ControlNames.Weapon, "", new Vector2(-300, 288));
        // The weapon in hand on the left, the label beside it.
        var equip = Ui.Label(weapon, "WeaponName", "SWITCH  E", 16, Alignment.Center, bold: true).Stretch(left: 56);
        equip.RaycastTarget = false;
        KeyHintOn(equip, "SWITCH", ControlNames.Weapon);
        var picture = Ui.Image(weapon, "WeaponEquip", Color.White).Place(Alignment.Left, new Vector2(4, 0), new Vector2(52, 40));
        picture.GameObject.Tag = "Weapon Equip";
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        ActionButton(controls, ControlNames.Loadouts, "LOADOUT", new Vector2(-458, 288));
        TacticalHudBuilder.Build(controls);

        BuildLoadouts(hud, modals);
        BuildDeathBanner(hud);
        BuildHelp(modals);
    }

    /// <summary>A HUD object by name, shown or hidden.</summary>
    public static GameObject? Find(GameObject hud, string name)
    {
        if (hud.Name == name) return hud;
        foreach (var child in hud.Transform.Children)
            if (Find(child.GameObject, name) is { } found) return found;
        return null;
    }

    /// <summary>"RELOADING" with its progress bar or "EMPTY", beside the pouch buttons over the ammunition count; hidden until needed.</summary>
    private static void BuildAmmoCue(RectTransform controls)
    {
        var cue = Ui.Element(controls, "AmmoCue").Place(Alignment.BottomRight, new Vector2(-356, 358), new Vector2(220, 30));
        var text = Ui.Label(cue, "AmmoCueText", "", 18, Alignment.Right, bold: true).Stretch(bottom: 8);
        text.RaycastTarget = false;
        var back = Ui.Image(cue, "ReloadProgressBack", BarBack).Stretch(top: 24);
        back.RaycastTarget = false;
        var bar = Ui.Image(back, "ReloadProgress", UiTheme.Yellow).Stretch(1, 1, 1, 1);
        bar.Fill = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        cue.GameObject.SetActive(false);
    }

    /// <summary>A bar inside its dark back; returns the bar, which holds what is written on it.</summary>
    private static Image Bar(RectTransform area, string name, Color color)
    {
        var back = Ui.Image(area, name + "Back", BarBack).Stretch();
        back.CornerRadius = 6;
        back.RaycastTarget = false;
        var bar = Ui.Image(back, name, color).Stretch(2, 2, 2, 2);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 1;
        bar.CornerRadius = 5;
        bar.RaycastTarget = false;
        return bar;
    }

    /// <summary>The caption and the key of its action as bound now.</summary>
    public static void KeyHintOn(Label label, string title, string action)
    {
        var hint = label.GameObject.AddComponent<KeyHint>();
        (hint.Target, hint.Title, hint.Action) = (label, title, action);
    }

    private static Button ActionButton(RectTransform controls, string name, string title, Vector2 at)
    {
        var button = Ui.Button(controls, name, title).Place(Alignment.BottomRight, at, new Vector2(150, 48));
        button.BindingName = name;
        if (button.GameObject.FindInChildren("Text")?.GetComponent<Label>() is { } label)
        {
            label.FontSize = 16;
            if (title.Length > 0) KeyHintOn(label, title, name);
        }
        return button;
    }

    private static void BuildLoadouts(RectTransform hud, Canvas modals)
    {
        var overlay = Ui.Overlay(modals, "LoadoutSelectionCanvas");
        var panel = Ui.Panel(overlay, "LoadoutPanel").Place(Alignment.Center, Vector2.Zero, new Vector2(560, 250));
        Ui.Heading(panel, "LoadoutTitle", "<b>Choose your loadout</b>", 26).Row(18, 40, 20, 20).GetComponent<Label>()!.Alignment = Alignment.Center;
        Ui.PrimaryButton(panel, "SelectLoadout1", "Assault rifle + pistol").Place(Alignment.Center, new Vector2(-135, -20), new Vector2(250, 90));
        Ui.PrimaryButton(panel, "SelectLoadout2", "Sniper rifle + pistol").Place(Alignment.Center, new Vector2(135, -20), new Vector2(250, 90));
        overlay.GameObject.SetActive(false);

        // Under the welcome panel, which shows in the same waiting phase; it takes the loadout key while
        // the controls are away.
        var start = Ui.Element(hud, "StartLoadsout");
        Ui.Button(start, "ShowLoadoutsStart", "CHOOSE LOADOUT").Place(Alignment.Center, new Vector2(0, -232), new Vector2(260, 56)).BindingName = ControlNames.Loadouts;
    }

    private static void BuildDeathBanner(RectTransform hud)
    {
        // Below the feed and the counters, above the action buttons.
        var banner = Ui.Panel(hud, "DeathCanvas", new Color(0.25f, 0, 0, 0.55f)).Place(Alignment.Center, new Vector2(0, 90), new Vector2(560, 120));
        banner.RaycastTarget = false;
        Ui.Label(banner, "DeathText", DeathText, 20, Alignment.Center).Stretch(10, 10, 10, 10);
        banner.GameObject.SetActive(false);
    }

    /// <summary>The help with the spawn protection's line above its closing line.</summary>
    private static string WithProtection(string help)
    {
        int closing = help.LastIndexOf("\n<color=yellow>", StringComparison.Ordinal);
        return closing < 0 ? help + "\n\n" + ProtectionHelp : help[..closing] + "\n" + ProtectionHelp + "\n" + help[closing..];
    }

    private static void BuildHelp(Canvas modals)
    {
        var overlay = Ui.Overlay(modals, "HelpOverlay");
        var help = Ui.Panel(overlay, "HelpPanel").Place(Alignment.Center, Vector2.Zero, new Vector2(700, 530));
        var text = Ui.Label(help, "HelpText", WithProtection(ControlMap.HelpText(ControlMap.Create())), 18, Alignment.TopLeft).Stretch(28, 24, 28, 20);
        // Written again each time it opens, so a changed key shows.
        var live = overlay.GameObject.AddComponent<TextOnShow>();
        live.Target = text;
        live.Source = () => WithProtection(ControlMap.HelpText(live.World.Input.Actions ?? ControlMap.Create()));
        overlay.GameObject.SetActive(false);
    }
}
