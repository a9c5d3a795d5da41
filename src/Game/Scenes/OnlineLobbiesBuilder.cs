/*
 * Builds the lobby browser's fixed parts and the template for its rows, and leaves the panel
 * hidden. The list starts empty: other code makes rows from PanelLobbyTemplate under
 * PanelParentLobby and decides when the empty hint shows. The back and refresh buttons are stored
 * in MainSceneRefs without handlers.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The open lobbies, <c>MenuOnlineLobbiesSelection</c>: a scrolled list whose rows (<c>PanelLobbyTemplate</c>)
/// hold the lobby's name, its mode and a join button; Refresh reads the list again.
/// </summary>
public static class OnlineLobbiesBuilder
{
    public const float RowHeight = 64;
    public const string EmptyHint = "No open lobby of this build right now. Refresh, or create one.";

    public static void Build(Component parent, MainSceneRefs refs)
    {
        var panel = Ui.Panel(parent, "MenuOnlineLobbiesSelection");
        refs.MenuOnlineLobbiesSelection = panel.GameObject;
        MenuTheme.TopAccent(panel);
        MenuTheme.PanelHeading(panel, "LOBBIES");

        // The list stops 104 above the panel's bottom, 18 clear of the buttons, which reach up to
        // 30 + 56 = 86.
        refs.PanelParentLobby = MenuWindowBuilder.List(panel, 100, 104).GameObject;
        // The hint lies inside the list's area, so it would cover rows if shown while there are
        // any. It starts hidden.
        var empty = MenuTheme.Hint(panel, "NoLobbiesHint", EmptyHint, 128, 52);
        empty.GameObject.SetActive(false);
        refs.NoLobbiesHint = empty.GameObject;
        refs.PanelLobbyTemplate = new Template("PanelLobbyTemplate", BuildRow);

        refs.LobbiesBackButton = Ui.Button(panel, "BackButton", "BACK").Place(Alignment.BottomLeft, new Vector2(MenuTheme.PanelPadding, 30), new Vector2(160, 56));
        refs.LobbiesRefreshButton = Ui.Button(panel, "RefreshButton", "REFRESH").Place(Alignment.BottomRight, new Vector2(-MenuTheme.PanelPadding, 30), new Vector2(200, 56));
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Runs as the template's build step and gives a blank row at the top of its parent; whoever
    /// fills the list has to set the texts and the vertical position.
    /// </summary>
    private static void BuildRow(GameObject root)
    {
        var row = root.AddComponent<RectTransform>().Row(0, RowHeight);
        var back = root.AddComponent<Image>();
        back.Color = MenuTheme.Well;
        back.CornerRadius = 6;
        back.RaycastTarget = false;
        // In the 64-high row the name covers 6 to 34 and the mode 36 to 58. The right inset of 140
        // leaves 14 before the join button, which takes 10 + 116 = 126; longer text ends in an
        // ellipsis.
        var name = Ui.Label(row, "LobbyName", "", 21, Alignment.BottomLeft, bold: true).Stretch(left: 16, top: 6, right: 140, bottom: 30);
        name.WordWrap = false;
        name.Overflow = TextOverflow.Ellipsis;
        var mode = Ui.Label(row, "LobbyGameMode", "", 16, Alignment.TopLeft).Stretch(left: 16, top: 36, right: 140, bottom: 6);
        mode.WordWrap = false;
        mode.Overflow = TextOverflow.Ellipsis;
        mode.Color = UiTheme.Accent;
        var join = Ui.PrimaryButton(row, "JoinButton", "JOIN").Place(Alignment.Right, new Vector2(-10, 0), new Vector2(116, 46));
        join.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 20;
    }
}
