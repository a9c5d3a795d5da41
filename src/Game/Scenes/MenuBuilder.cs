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
            var band = Ui.Image(menu, $"SideShade{i}", new Color(0, 0, 0, 0.1f)).Anchor(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f));
            band.Rect().SizeDelta = new Vector2(700 - i * 110, 0);
            band.RaycastTarget = false;
        }

        BuildBrand(menu, refs);
        var modes = Ui.Element(menu, "ModePanels").Place(Alignment.Right, new Vector2(-80, 0), ModePanelSize);
        ModeChoiceBuilder.Build(modes, refs);
        LocalJoinBuilder.Build(modes, refs);
        LocalHostBuilder.Build(modes, refs);
        BuildFooter(menu);
        MenuSoundBuilder.Build(menu, refs);
    }

    private static void BuildBrand(Component menu, MainSceneRefs refs)
    {
        var brand = Ui.Element(menu, "Brand").Place(Alignment.Left, new Vector2(80, 10), new Vector2(500, 440));
        var title = Ui.Label(brand, "Title", "DUNMARROW", 70, Alignment.BottomLeft, bold: true).Row(0, 100);
        title.WordWrap = false;
        var tagline = Ui.Label(brand, "Tagline", "TOP-DOWN TACTICAL SHOOTER", 20, Alignment.TopLeft, bold: true).Row(104, 30);
        tagline.Color = UiTheme.Accent;
        var pitch = Ui.Label(brand, "Pitch", "Fight bots alone, or friends on your network.\nSee only what your view cone shows.", 19, Alignment.TopLeft).Row(144, 60);
        pitch.Color = UiTheme.TextDim;

        var card = Ui.Panel(brand, "ProfileCard").Row(236, 176);
        MenuTheme.TopAccent(card);
        MenuTheme.Caption(card, "NameCaption", "IGN", 22);
        var name = Ui.InputField(card, "NameUI", "Type your name", ContentType.Standard, NameLimit).Row(52, UiTheme.FieldHeight, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        MenuTheme.Hint(card, "NameHint", "The name other soldiers see in the feed and the results.", 122);
        refs.NameUI = name;
    }

    private static void BuildFooter(Component menu)
    {
        var keys = Ui.Label(menu, "KeyHints", "<b>Tab</b>  move     <b>Enter</b>  choose     <b>Esc</b>  back / quit", 17, Alignment.BottomLeft)
            .Place(Alignment.BottomLeft, new Vector2(80, 26), new Vector2(640, 26));
        keys.Color = UiTheme.TextDim;
        var build = Ui.Label(menu, "BuildCode", $"Build {BuildInfo.BuildDate}", 15, Alignment.BottomRight)
            .Place(Alignment.BottomRight, new Vector2(-80, 26), new Vector2(300, 24));
        build.Color = MenuTheme.Muted;
    }
}
