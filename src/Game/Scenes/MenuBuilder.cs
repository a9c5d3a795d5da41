/*
 * Builds the start menu's object tree in code and hands the parts other code needs back through
 * the shared MainSceneRefs. Build makes the canvas and the ServerSelection root first, then the
 * left column, the play-mode panels, the footer, the account, sound and coin parts, and last the
 * windows, which get the world rather than the menu because they stand on canvases of their own.
 * The order matters where a later builder reads a reference stored by an earlier step.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.NetWork;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The start menu, <c>ServerSelection</c>: the title and the player's name on the left, the play-mode
/// panels on the right (one shown at a time), the keys along the bottom.
/// </summary>
public static class MenuBuilder
{
    public const int NameLimit = 24;
    public static readonly Vector2 ModePanelSize = new(520, 560);

    /// <summary>
    /// Stores ServerSelection in refs before calling the other builders; MenuSoundBuilder reads it
    /// for the music player, so that assignment must stay ahead of the call.
    /// </summary>
    public static void Build(World world, MainSceneRefs refs)
    {
        var canvas = Ui.Canvas(world, "MenuCanvas");
        refs.MenuCanvas = canvas;
        var menu = Ui.Element(canvas, "ServerSelection");
        refs.ServerSelection = menu.GameObject;
        Ui.Image(menu, "Shade", MenuTheme.Shade);
        // Darker towards the left, so the title reads over any map.
        for (int i = 0; i < 4; i++)
        {
            // The four bands share the left edge and are 700, 590, 480 and 370 wide, so their 0.1
            // alphas stack up: one layer at the right end, four within the first 370 units, about
            // 0.34 dark together.
            var band = Ui.Image(menu, $"SideShade{i}", new Color(0, 0, 0, 0.1f)).Anchor(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f));
            band.Rect().SizeDelta = new Vector2(700 - i * 110, 0);
            // Without this the bands would catch pointer input across the left column.
            band.RaycastTarget = false;
        }

        BuildBrand(menu, refs);
        // The mode panels share this one 520 by 560 area on the right, which is why no two of them
        // should be active together.
        var modes = Ui.Element(menu, "ModePanels").Place(Alignment.Right, new Vector2(-80, 0), ModePanelSize);
        ModeChoiceBuilder.Build(modes, refs);
        LocalJoinBuilder.Build(modes, refs);
        LocalHostBuilder.Build(modes, refs);
        OnlinePlayBuilder.Build(modes, refs);
        OnlineLobbiesBuilder.Build(modes, refs);
        OnlineCreateBuilder.Build(modes, refs);
        BuildFooter(menu, refs);
        AccountSetup.Build(world, menu, refs.Account);
        MenuSoundBuilder.Build(menu, refs);
        CoinBarBuilder.Build(menu, refs);
        BuildWindows(world, refs);
    }

    /// <summary>The title above the player's profile card, in the left column.</summary>
    private static void BuildBrand(Component menu, MainSceneRefs refs)
    {
        // The height adds up from the rows below: title 0 to 70, tagline 72 to 96, profile card
        // from 104. Moving the card means changing 104 here and in the ProfilePanelBuilder call.
        var brand = Ui.Element(menu, "Brand").Place(Alignment.TopLeft, new Vector2(80, -34), new Vector2(500, 104 + ProfilePanelBuilder.Height));
        var title = Ui.Label(brand, "Title", "DUNMARROW", 56, Alignment.BottomLeft, bold: true).Row(0, 70);
        title.WordWrap = false;
        var tagline = Ui.Label(brand, "Tagline", "TOP-DOWN TACTICAL SHOOTER", 18, Alignment.TopLeft, bold: true).Row(72, 24);
        tagline.Color = UiTheme.Accent;
        ProfilePanelBuilder.Build(brand, 104, refs);
    }

    private static void BuildFooter(Component menu, MainSceneRefs refs)
    {
        var keys = Ui.Label(menu, "KeyHints", "<b>Tab</b>  move     <b>Enter</b>  choose     <b>Esc</b>  back / quit", 17, Alignment.BottomLeft)
            .Place(Alignment.BottomLeft, new Vector2(80, 22), new Vector2(500, 26));
        keys.Color = UiTheme.TextDim;
        var console = Ui.Button(menu, "ConsoleButton", "CONSOLE").Place(Alignment.BottomRight, new Vector2(-80, 16), new Vector2(130, 38));
        console.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 15;
        refs.ConsoleButton = console;
        // Footer offsets count from the right edge: CONSOLE covers 80 to 210, SETTINGS starts 12
        // further at 222 and ends at 372, and the build label starts at 386. Widening one means
        // shifting those left of it.
        var settings = Ui.Button(menu, "SettingsButton", "SETTINGS").Place(Alignment.BottomRight, new Vector2(-222, 16), new Vector2(150, 38));
        settings.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 15;
        settings.BindingName = Soldier.ControlNames.Settings;
        Soldier.SoldierHudBuilder.KeyHintOn(settings.GetComponentInChildren<Label>(includeInactive: true)!, "SETTINGS", Soldier.ControlNames.Settings);
        refs.SettingsButton = settings;
        var build = Ui.Label(menu, "BuildCode", $"BUILD : {BuildInfo.BuildDate}", 15, Alignment.BottomRight)
            .Place(Alignment.BottomRight, new Vector2(-386, 22), new Vector2(180, 24));
        build.Color = MenuTheme.Muted;
        refs.BuildUI = build;
    }

    /// <summary>The menu's windows, each on its own canvas above the menu.</summary>
    private static void BuildWindows(World world, MainSceneRefs refs)
    {
        RanksWindowBuilder.Build(world, refs);
        OfflineRankingBuilder.Build(world, refs);
        PerkShopBuilder.Build(world, refs);
        ConsoleWindowBuilder.Build(world, refs);
    }
}
