using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Tweeners;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The scoreboard window, <c>ScoreboardCanvas</c>: an overlay that takes no touches (the HUD's buttons
/// and the game go on answering around it), the window that grows open, the team totals, the column
/// titles, the container the rows are built in, and a close button. The HUD controls under it fade
/// while it shows.
/// </summary>
public static class ScoreboardWindowBuilder
{
    public static void Build(Component hud, MainSceneRefs refs)
    {
        var board = Ui.Element(hud, "ScoreboardCanvas");
        refs.ScoreboardCanvas = board.GameObject;
        var area = Ui.Element(board, "ScoreboardArea").Place(Alignment.Center, Vector2.Zero, new Vector2(780, 500));
        var window = Ui.Panel(area, "ScoreboardWindow").Stretch();
        window.RaycastTarget = false;
        MenuTheme.TopAccent(window);
        MenuTheme.PanelHeading(window, "SCOREBOARD", 22);
        if (window.GameObject.FindInChildren("HeadingRule")?.GetComponent<Image>() is { } rule) rule.RaycastTarget = false;
        var totals = Ui.Label(window, "TMDScoreUI", "", 30, Alignment.Right, bold: true).Place(Alignment.TopRight, new Vector2(-190, -24), new Vector2(220, 48));
        refs.TMDScoreUI = totals;

        var columns = Ui.Element(window, "Columns").Row(96, 26, 32, 32);
        Column(columns, "PLAYER", 0, 0.62f, Alignment.Left);
        Column(columns, "KILLS", 0.62f, 0.81f, Alignment.Center);
        Column(columns, "DEATHS", 0.81f, 1, Alignment.Center);

        var content = Ui.Element(window, "ScoreboardContentCanvas").Stretch(32, 128, 32, 28);
        content.ClipsChildren = true;
        var well = Ui.Image(content, "Background", MenuTheme.Well);
        well.CornerRadius = 8;
        well.RaycastTarget = false;
        refs.ScoreboardContentCanvas = content.GameObject;

        var close = Ui.Button(window, "CloseButton", "CLOSE").Place(Alignment.TopRight, new Vector2(-24, -22), new Vector2(140, 50));
        close.Transform.LocalScale = Vector2.Zero;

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
        close.OnClick.AddListener(tweener.CloseUI);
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
