/*
 * Builds the online leaderboard window by stacking the player's own rank line, a strip of column
 * captions and a list on the panel that MenuWindowBuilder returns. Captions and row template come
 * from OfflineRankingBuilder, so a change to its row layout reaches this window too. Build creates
 * no rows; it leaves the list, the template and the close button in AccountRefs for other code to
 * use.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>The online leaderboard, <c>LBMainCanvas</c>: the player's own line, then the top 100 by rank points.</summary>
public static class LeaderboardWindowBuilder
{
    public static readonly Vector2 Size = new(760, 620);

    public static void Build(World world, AccountRefs a)
    {
        var window = MenuWindowBuilder.Build(world, "LBMainCanvas", "LEADERBOARD", Size);
        var mine = Ui.Label(window.Panel, "LeaderboardMyRankUI", "My Rank : <b>-</b>   <color=white>play a match to enter the board</color>", 20, Alignment.Left, bold: true)
            .Row(86, 30, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        mine.Color = UiTheme.Yellow;
        mine.WordWrap = false;
        // The strip takes 124 to 148 and the list is given 152, so move them together.
        var columns = Ui.Element(window.Panel, "Columns").Row(124, 24, 24, 24);
        OfflineRankingBuilder.Caption(columns, "SOLDIER", 0, 0.5f, Alignment.Left, 18);
        OfflineRankingBuilder.Caption(columns, "ARMY RANK", 0.5f, 0.82f, Alignment.Left, 0);
        OfflineRankingBuilder.Caption(columns, "POINTS", 0.82f, 1, Alignment.Right, 0);
        a.LBContentCanvas = MenuWindowBuilder.List(window.Panel, 152, 24).GameObject;
        a.LeaderboardMyRankUI = mine;
        a.LBRowTemplate = new Template("LBRowTemplate", OfflineRankingBuilder.BuildRow);
        a.LBMainCanvas = window.Root;
        a.LBCloseButton = window.Close;
    }
}
