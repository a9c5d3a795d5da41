/*
 * Builds the online panel's four choices and its back button, stores them in MainSceneRefs and
 * leaves the panel hidden. Choice stacks the buttons through a running y, so call order is screen
 * order.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>Online play, <c>MenuOnlinePublicSelection</c>: the two quick battles, the lobby list, a lobby of one's own.</summary>
public static class OnlinePlayBuilder
{
    public static void Build(Component parent, MainSceneRefs refs)
    {
        var panel = Ui.Panel(parent, "MenuOnlinePublicSelection");
        refs.MenuOnlinePublicSelection = panel.GameObject;
        MenuTheme.TopAccent(panel);
        MenuTheme.PanelHeading(panel, "ONLINE");

        // The choices start at 112, 198, 284 and 370 and end at 446. In a 560-high panel the back
        // button's top is at 474, so there is no room for a fifth.
        float y = 112;
        // The 35 s is plain text here and sets no timer, so it must be edited by hand if the wait
        // changes.
        refs.QuickBattleButton = Choice(panel, "QuickBattleButton", "QUICK BATTLE", "Wait up to 35 s for others; bots fill the rest", ref y, primary: true);
        refs.InstantBattleButton = Choice(panel, "InstantBattleButton", "INSTANT BATTLE", "Straight into an open match, or host one now", ref y);
        refs.LobbiesButton = Choice(panel, "LobbiesButton", "LOBBIES", "Browse the named lobbies and join one", ref y);
        refs.OpenCreateLobbyButton = Choice(panel, "OpenCreateLobbyButton", "CREATE LOBBY", "Name your own match: minutes, mode, bots", ref y);
        refs.OnlineBackButton = Ui.Button(panel, "BackButton", "BACK").Place(Alignment.BottomLeft, new Vector2(MenuTheme.PanelPadding, 30), new Vector2(160, 56));
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Takes its height and gap from ModeChoiceBuilder, so this column lines up with the one on the
    /// first panel, and changing those constants moves both.
    /// </summary>
    private static Button Choice(Component panel, string name, string title, string detail, ref float y, bool primary = false)
    {
        var button = MenuTheme.ChoiceButton(panel, name, title, detail, primary)
            .Row(y, ModeChoiceBuilder.ChoiceHeight, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        y += ModeChoiceBuilder.ChoiceHeight + ModeChoiceBuilder.ChoiceGap;
        return button;
    }
}
