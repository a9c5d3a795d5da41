using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The match HUD, <c>IngameUI</c>: feed top left, clock top centre with the personal counters under
/// it, menu and scoreboard buttons top right above the minimap's place, the welcome, death and result
/// panels in the middle, and the soldier's controls around them (shown only while the match runs, so the
/// welcome and result panels never lie on a control). Help and loadouts open on a modal layer above it all.
/// The layout fits 1280×720; the canvas only grows from there.
/// </summary>
public static class HudBuilder
{
    public const int SortOrder = 10;

    /// <summary>The help and loadout panels: above the HUD, below the loading screen and the message box.</summary>
    public const int ModalSortOrder = SortOrder + 1;
    public const string WaitingDetails = "<size=24><b>Get ready</b></size>\n\nThe match opens in a moment.";

    public static void Build(World world, MainSceneRefs refs)
    {
        var canvas = Ui.Canvas(world, "HudCanvas", SortOrder);
        canvas.KeyboardNavigation = false;
        refs.HudCanvas = canvas;
        var hud = Ui.Element(canvas, "IngameUI");
        refs.IngameUI = hud.GameObject;

        Soldier.SoldierHudBuilder.BuildBackdrop(hud);
        var controls = Ui.Element(hud, "SoldierControls");
        refs.SoldierControls = controls.GameObject;
        // The touch controls in a layer of their own, which the desktop HUD replaces with keyboard, mouse or pad.
        var touch = Ui.Element(controls, "TouchControls");
        BuildRegions(hud, touch, refs);
        var modals = Ui.Canvas(hud, "HudModals", ModalSortOrder);
        modals.KeyboardNavigation = false;
        Soldier.SoldierHudBuilder.Build(refs, touch, modals);
        var desktop = Soldier.DesktopHudBuilder.Build(controls);
        BuildFeed(hud, refs);
        BuildClock(hud, refs);
        BuildCounters(hud, refs);
        BuildButtons(hud, refs);
        BuildWelcome(hud, refs);
        ResultPanelBuilder.Build(hud, refs);
        var notif = Ui.Label(hud, "Notif", "", 24, Alignment.Center, bold: true).Place(Alignment.Center, new Vector2(0, -278), new Vector2(860, 64));
        refs.Notif = notif;
        ScoreboardWindowBuilder.Build(hud, refs);
        BuildModeSwitch(hud, touch, desktop, refs);
        hud.GameObject.SetActive(false);
    }

    private static void BuildModeSwitch(RectTransform hud, RectTransform touch, DesktopHud desktop, MainSceneRefs refs)
    {
        var modes = hud.GameObject.AddComponent<InputModeSwitch>();
        modes.TouchControls = Ui.Group(touch);
        modes.Desktop = desktop;
        modes.ThrowAction = Soldier.ControlNames.Throw;
        modes.AimAction = Soldier.ControlNames.AimToggle;
        Hint(modes, refs.MenuButton, "MENU", null, "Esc", "Start");
        Hint(modes, refs.ScoreboardButton, "SCORES", Soldier.ControlNames.Scoreboard, "", "");
        if (Soldier.SoldierHudBuilder.Find(hud.GameObject, "ShowLoadoutsStart")?.GetComponent<Button>() is { } loadouts)
            Hint(modes, loadouts, "CHOOSE LOADOUT", Soldier.ControlNames.Loadouts, "", "");
    }

    private static void Hint(InputModeSwitch modes, Button button, string caption, string? action, string key, string pad)
    {
        if (button.GameObject.FindInChildren("Text")?.GetComponent<Label>() is { } text) modes.Hints.Add(new ButtonHint(text, caption, action, key, pad));
    }

    private static void BuildRegions(Component hud, Component controls, MainSceneRefs refs)
    {
        // Narrow enough to end short of the fire stick at the narrowest canvas, 1280 wide.
        refs.HealthArea = Ui.Element(controls, "HealthArea").Place(Alignment.Bottom, new Vector2(0, 58), new Vector2(360, 22));
        refs.StaminaArea = Ui.Element(controls, "StaminaArea").Place(Alignment.Bottom, new Vector2(0, 30), new Vector2(360, 16));
        refs.MovementStickArea = Ui.Element(controls, "MovementStickArea").Place(Alignment.BottomLeft, new Vector2(40, 40), new Vector2(260, 260));
        refs.AimStickArea = Ui.Element(controls, "AimStickArea").Place(Alignment.BottomRight, new Vector2(-40, 40), new Vector2(260, 260));
        refs.MinimapArea = Ui.Element(hud, "MinimapArea").Place(Alignment.TopRight, new Vector2(-20, -86), new Vector2(220, 220));
    }

    private static void BuildFeed(Component hud, MainSceneRefs refs)
    {
        // Clear of the clock to its right and of the middle panels below it.
        var feed = Ui.Label(hud, "BroadcastUI", "", 19, Alignment.TopLeft).Place(Alignment.TopLeft, new Vector2(24, -20), new Vector2(480, 180));
        feed.Overflow = TextOverflow.Truncate;
        feed.LineSpacing = 1.1f;
        // A busy match writes lines faster than the feed clears: its room is made here, not at the tenth kill.
        feed.Reserve(Health.KillFeed.ReservedLength);
        refs.BroadCastUI = feed;
    }

    private static void BuildClock(Component hud, MainSceneRefs refs)
    {
        var pill = Ui.Panel(hud, "TimerPanel").Place(Alignment.Top, new Vector2(0, -14), new Vector2(224, 100));
        pill.RaycastTarget = false;
        var timer = Ui.Label(pill, "TimerUI", "--:--", 38, Alignment.Center, bold: true).Stretch(8, 4, 8, 4);
        refs.TimerUI = timer;
    }

    private static void BuildCounters(Component hud, MainSceneRefs refs)
    {
        var row = Ui.Element(hud, "Counters").Place(Alignment.Top, new Vector2(0, -122), new Vector2(240, 62));
        refs.MyKillUI = Counter(row, "MyKillUI", "KILLS", -60, UiTheme.Lime);
        refs.MyDeathUI = Counter(row, "MyDeathUI", "DEATHS", 60, UiTheme.Red);
    }

    private static Label Counter(Component row, string name, string caption, float x, Color color)
    {
        var value = Ui.Label(row, name, "0", 30, Alignment.Center, bold: true).Place(Alignment.Top, new Vector2(x, 0), new Vector2(96, 36));
        value.Color = color;
        var label = Ui.Label(row, name + "Caption", caption, 14, Alignment.Center, bold: true).Place(Alignment.Top, new Vector2(x, -38), new Vector2(110, 20));
        label.Color = UiTheme.TextDim;
        return value;
    }

    private static void BuildButtons(Component hud, MainSceneRefs refs)
    {
        // Wide enough for the key beside the caption ("SCORES  D-Down") once a keyboard or pad is in use,
        // and short of the clock at the narrowest canvas.
        refs.MenuButton = Small(Ui.Button(hud, "MenuButton", "MENU")).Place(Alignment.TopRight, new Vector2(-20, -20), new Vector2(140, 52));
        refs.ScoreboardButton = Small(Ui.Button(hud, "ScoreboardButton", "SCORES")).Place(Alignment.TopRight, new Vector2(-168, -20), new Vector2(176, 52));
        // The window holds the mouse in a match, so the key (its hint on the button) is the way in.
        var settings = Small(Ui.Button(hud, "MatchSettingsButton", "SETTINGS")).Place(Alignment.TopRight, new Vector2(-352, -20), new Vector2(160, 52));
        settings.BindingName = Soldier.ControlNames.Settings;
        var caption = settings.GetComponentInChildren<Label>(includeInactive: true)!;
        // The longest caption of the row keeps to one line with its key beside it.
        caption.FontSize = 17;
        Soldier.SoldierHudBuilder.KeyHintOn(caption, "SETTINGS", Soldier.ControlNames.Settings);
        refs.MatchSettingsButton = settings;
    }

    private static Button Small(Button button)
    {
        if (button.GameObject.FindInChildren("Text")?.GetComponent<Label>() is { } text) text.FontSize = 20;
        return button;
    }

    private static void BuildWelcome(Component hud, MainSceneRefs refs)
    {
        // Between the counters and the loadout button below it.
        var panel = Ui.Panel(hud, "GameDetailsPanel").Place(Alignment.Center, new Vector2(0, -20), new Vector2(620, 340));
        panel.RaycastTarget = false;
        MenuTheme.TopAccent(panel);
        var details = Ui.Label(panel, "GameDetails", WaitingDetails, 20, Alignment.Center).Stretch(30, 24, 30, 24);
        refs.GameDetails = details;
        refs.GameDetailsPanel = panel.GameObject;
    }
}
