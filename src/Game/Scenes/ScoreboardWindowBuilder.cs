using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Tweeners;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The scoreboard window, <c>ScoreboardCanvas</c>: an overlay that takes no touches (the HUD's buttons
/// and the game go on answering around it), the window that grows open, the team totals, the column
/// titles, the container the rows are built in, and a close button. What of the HUD lies under it hides
/// while it shows.
/// </summary>
public static class ScoreboardWindowBuilder
{
    /// <summary>
    /// The board's place on the HUD, clear of every control at every window size: right of the movement
    /// stick's area (which ends 300 from the left), left of the action buttons and the fire stick (the
    /// buttons' left column begins 608 from the right), under the top edge and above the health bar. The
    /// canvas is at least 1280×720, so the board is at least 352 wide and 624 tall, room for 21 rows.
    /// </summary>
    public const float LeftInset = 310, RightInset = 618, TopInset = 16, BottomInset = 80;

    /// <summary>Where the rows' container starts below the window's top, and the room left under it.</summary>
    public const float ContentTop = 122, ContentBottom = 12;

    /// <summary>Where the name column ends and the kills column ends, as fractions of a row's width.</summary>
    public const float NameEnd = 0.56f, KillsEnd = 0.78f;

    /// <summary>Opaque, so the HUD it lies over (clock, banners) does not read through it.</summary>
    public static readonly Color WindowColor = new(0.055f, 0.063f, 0.075f, 1f);

    public static void Build(Component hud, MainSceneRefs refs)
    {
        var board = Ui.Element(hud, "ScoreboardCanvas");
        refs.ScoreboardCanvas = board.GameObject;
        var area = Ui.Element(board, "ScoreboardArea").Stretch(LeftInset, TopInset, RightInset, BottomInset);
        var window = Ui.Panel(area, "ScoreboardWindow", WindowColor).Stretch();
        window.RaycastTarget = false;
        MenuTheme.TopAccent(window);
        Ui.Label(window, "Heading", "SCOREBOARD", 26, Alignment.Left, bold: true).Row(12, 40, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        var rule = Ui.Image(window, "HeadingRule", MenuTheme.AccentLine).Place(Alignment.TopLeft, new Vector2(MenuTheme.PanelPadding, -54), new Vector2(56, 4));
        rule.RaycastTarget = false;
        // Under the close button, right of the rule: the heading row has no room left for it.
        var totals = Ui.Label(window, "TMDScoreUI", "", 26, Alignment.Right, bold: true).Place(Alignment.TopRight, new Vector2(-32, -56), new Vector2(180, 34));
        totals.WordWrap = false;
        refs.TMDScoreUI = totals;

        var columns = Ui.Element(window, "Columns").Row(92, 24, 32, 32);
        Column(columns, "PLAYER", 0, NameEnd, Alignment.Left);
        Column(columns, "KILLS", NameEnd, KillsEnd, Alignment.Center);
        Column(columns, "DEATHS", KillsEnd, 1, Alignment.Center);

        var content = Ui.Element(window, "ScoreboardContentCanvas").Stretch(32, ContentTop, 32, ContentBottom);
        content.ClipsChildren = true;
        var well = Ui.Image(content, "Background", MenuTheme.Well);
        well.CornerRadius = 8;
        well.RaycastTarget = false;
        refs.ScoreboardContentCanvas = content.GameObject;

        var close = Ui.Button(window, "CloseButton", "CLOSE").Place(Alignment.TopRight, new Vector2(-24, -10), new Vector2(110, 44));
        if (close.GameObject.FindInChildren("Text")?.GetComponent<Label>() is { } text) text.FontSize = 18;
        close.Transform.LocalScale = Vector2.Zero;
        refs.ScoreboardCloseButton = close;

        var tweener = refs.SceneComponents.AddComponent<UIDisplayOnTweener>();
        tweener.parentCanvas = board.GameObject;
        tweener.wholeDisplay = window.Transform;
        tweener.backButton = close.Transform;
        tweener.targetPos = 1;
        tweener.defaultPos = 0;
        window.Transform.LocalScale = Vector2.Zero;
        refs.scoreboardTweener = tweener;
        var cover = refs.SceneComponents.AddComponent<UI.OverlayCover>();
        cover.Area = area;
        cover.Hud = hud.Transform;
        cover.Overlay = board.GameObject;
        refs.scoreboardCover = cover;
        board.GameObject.SetActive(false);
    }

    private static void Column(RectTransform row, string text, float from, float to, Alignment alignment)
    {
        var label = Ui.Label(row, text, text, 16, alignment, bold: true).Anchor(new Vector2(from, 0), new Vector2(to, 1));
        label.Rect().OffsetMin = new Vector2(alignment == Alignment.Left ? 24 : 0, 0);
        label.Rect().OffsetMax = Vector2.Zero;
        label.Color = UiTheme.TextDim;
    }
}
