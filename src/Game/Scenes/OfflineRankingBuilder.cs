/*
 * Builds the offline ranking window on top of MenuWindowBuilder and supplies the row template for
 * its list. Build adds the player's own line, the column captions and the empty list, then
 * prepares the panel and close button for the opening tween. Caption and BuildRow both go through
 * MenuWindowBuilder.Cell with the same column shares, which keeps headings and values lined up.
 * Filling the list is left to the code that uses the references stored in MainSceneRefs.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Tweeners;

namespace Dunmarrow.Game.Scenes;

/// <summary>The offline ranking against the bots: the player's own line, then a row per soldier with points.</summary>
public static class OfflineRankingBuilder
{
    public static readonly Vector2 Size = new(720, 620);
    public const float RowHeight = 44;

    public static void Build(World world, MainSceneRefs refs)
    {
        var window = MenuWindowBuilder.Build(world, "OfflineRankingCanvas", "OFFLINE RANKING", Size);
        var mine = Ui.Label(window.Panel, "LeaderboardMyRankUI", "My Rank : <b>-</b>   <color=white>win points to enter the ranking</color>", 20, Alignment.Left, bold: true).Row(86, 30, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        mine.Color = UiTheme.Yellow;
        mine.WordWrap = false;
        // The side insets of 24 match those of the list, so equal shares fall at equal places. At
        // a width of 720 the strip is 672 wide, and its columns break at 336 and about 551.
        var columns = Ui.Element(window.Panel, "Columns").Row(124, 24, 24, 24);
        Caption(columns, "SOLDIER", 0, 0.5f, Alignment.Left, 18);
        Caption(columns, "ARMY RANK", 0.5f, 0.82f, Alignment.Left, 0);
        Caption(columns, "POINTS", 0.82f, 1, Alignment.Right, 0);
        refs.LBContentCanvas = MenuWindowBuilder.List(window.Panel, 152, 24).GameObject;
        refs.LeaderboardMyRankUI = mine;
        refs.LBRowTemplate = new Template("LBRowTemplate", BuildRow);
        refs.OfflineRankingCloseButton = window.Close;
        refs.OfflineRankingWindow = window.Root;

        // The panel and its close button start at scale zero and are handed to the tweener as its
        // targets. The button is a child of the panel, so it stays invisible until both scales
        // have grown.
        window.Panel.Transform.LocalScale = Vector2.Zero;
        window.Close.Transform.LocalScale = Vector2.Zero;
        var tweener = window.Root.AddComponent<UIDisplayOnTweener>();
        tweener.parentCanvas = window.Root;
        tweener.wholeDisplay = window.Panel.Transform;
        tweener.backButton = window.Close.Transform;
        refs.OfflineRankingTweener = tweener;
    }

    /// <summary>
    /// Writes one column heading; from and to are shares of the row's width from 0 to 1 and must
    /// equal those of the matching cell in BuildRow.
    /// </summary>
    public static void Caption(RectTransform row, string text, float from, float to, Alignment alignment, float left)
    {
        var label = MenuWindowBuilder.Cell(row, "Caption" + text, from, to, alignment, 14, bold: true, left: left);
        label.Text = text;
        label.Color = UiTheme.Accent;
    }

    /// <summary>One ranking row: the place and name, the army rank, the points; the online leaderboard uses it too.</summary>
    public static void BuildRow(GameObject root)
    {
        // Every row is built at the top of its parent, so the code that fills the list must move
        // each one down, or they lie on top of each other.
        var row = root.AddComponent<RectTransform>().Row(0, RowHeight);
        var back = root.AddComponent<Image>();
        back.Color = MenuTheme.Well;
        back.CornerRadius = 6;
        back.RaycastTarget = false;
        // The cells start empty and carry fixed names by which filling code can find them; rename
        // them only together with that code.
        MenuWindowBuilder.Cell(row, "SB_PlayerName", 0, 0.5f, Alignment.Left, 20, bold: true, left: 18);
        var title = MenuWindowBuilder.Cell(row, "SB_Title", 0.5f, 0.82f, Alignment.Left, 17);
        title.Color = UiTheme.TextDim;
        MenuWindowBuilder.Cell(row, "SB_Points", 0.82f, 1, Alignment.Right, 19, bold: true);
    }
}
