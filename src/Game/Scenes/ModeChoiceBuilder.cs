using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>The play-mode choice, <c>MenuSelection</c>: solo, local network, online, quick join, quit.</summary>
public static class ModeChoiceBuilder
{
    public const float ChoiceHeight = 76;
    public const float ChoiceGap = 10;

    public static void Build(Component parent, MainSceneRefs refs)
    {
        var panel = Ui.Panel(parent, "MenuSelection");
        refs.MenuSelection = panel.GameObject;
        MenuTheme.TopAccent(panel);
        MenuTheme.PanelHeading(panel, "PLAY");

        float y = 112;
        refs.SoloButton = Choice(panel, "SoloButton", "SOLO", "You against bots, on this machine", ref y, primary: true);
        refs.LocalNetworkButton = Choice(panel, "LocalNetworkButton", "LOCAL NETWORK", "Host a match or join one by room code", ref y);
        refs.OnlineButton = Choice(panel, "OnlineButton", "ONLINE", "Quick battles and lobbies; needs sign-in", ref y);
        refs.QuickJoinButton = Choice(panel, "QuickJoinButton", "QUICK JOIN", "Join the first open online match", ref y);
        refs.QuitButton = Choice(panel, "QuitButton", "QUIT", "Close the game", ref y);
    }

    private static Button Choice(Component panel, string name, string title, string detail, ref float y, bool primary = false)
    {
        var button = MenuTheme.ChoiceButton(panel, name, title, detail, primary).Row(y, ChoiceHeight, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        y += ChoiceHeight + ChoiceGap;
        return button;
    }
}
