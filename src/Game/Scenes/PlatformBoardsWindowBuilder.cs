/*
 * Builds the window of the online boards and stores its controls in AccountRefs: the tabs, a
 * status line, the list's content object and a template for its rows. Tabs and status start
 * without text, and nothing is loaded or wired here. BuildRow is handed to the template as a
 * method, so row objects are made through the template and not by Build.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>The Dunmarrow ID boards: a tab per board, the top 100 of the chosen one.</summary>
public static class PlatformBoardsWindowBuilder
{
    public static readonly Vector2 Size = new(760, 620);
    public const int Boards = 4;
    public const float RowHeight = 44;

    public static void Build(World world, AccountRefs a)
    {
        var window = MenuWindowBuilder.Build(world, "DunmarrowIdBoards", "DUNMARROW ID BOARDS", Size);
        a.BoardsWindow = window.Root;
        a.BoardsCloseButton = window.Close;
        Heading(window.Panel).FontSize = 28;
        // What remains after both paddings and the three gaps of 8 is shared by the four tabs, so
        // changing Boards resizes them to fit.
        float width = (Size.X - 2 * MenuTheme.PanelPadding - (Boards - 1) * 8) / Boards;
        a.BoardTabs = [.. Enumerable.Range(0, Boards).Select(i =>
        {
            var tab = Ui.Button(window.Panel, "BoardTab" + i, "").Place(Alignment.TopLeft, new Vector2(MenuTheme.PanelPadding + i * (width + 8), -92), new Vector2(width, 48));
            tab.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 16;
            return tab;
        })];
        var status = Ui.Label(window.Panel, "BoardsStatus", "", 18, Alignment.Left).Row(148, 26, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        status.Color = UiTheme.TextDim;
        a.BoardsStatus = status;
        a.BoardsContent = MenuWindowBuilder.List(window.Panel, 180, 24).GameObject;
        a.BoardRowTemplate = new Template("BoardRowTemplate", BuildRow);
    }

    private static void BuildRow(GameObject root)
    {
        // Each row is built at offset 0; stacking the rows is left to the list that receives them.
        var row = root.AddComponent<RectTransform>().Row(0, RowHeight);
        var back = root.AddComponent<Image>();
        back.Color = MenuTheme.Well;
        back.CornerRadius = 6;
        back.RaycastTarget = false;
        MenuWindowBuilder.Cell(row, "SB_PlayerName", 0, 0.75f, Alignment.Left, 20, bold: true, left: 18);
        MenuWindowBuilder.Cell(row, "SB_Points", 0.75f, 1, Alignment.Right, 19, bold: true);
    }

    /// <summary>
    /// Finds the title label by its object name, inactive objects included. First throws if the
    /// window has no label called "Heading", so renaming that object breaks Build.
    /// </summary>
    private static Label Heading(Image panel)
    {
        var labels = new List<Label>();
        panel.GameObject.GetComponentsInChildren(labels, includeInactive: true);
        return labels.First(l => l.GameObject.Name == "Heading");
    }
}
