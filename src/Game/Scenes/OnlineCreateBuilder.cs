/*
 * Builds the form for creating a lobby and leaves it hidden. The minutes, mode and bots rows come
 * from LocalHostBuilder, so changes to its steppers or limits show up here too. The inputs and
 * buttons go into MainSceneRefs, and nothing here reads them or reacts to a click.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>A lobby of one's own, <c>MenuOnlineCreateSelection</c>: its name, the match's minutes, mode and bots.</summary>
public static class OnlineCreateBuilder
{
    public const int NameLimit = 24;

    public static void Build(Component parent, MainSceneRefs refs)
    {
        var panel = Ui.Panel(parent, "MenuOnlineCreateSelection");
        refs.MenuOnlineCreateSelection = panel.GameObject;
        MenuTheme.TopAccent(panel);
        MenuTheme.PanelHeading(panel, "CREATE LOBBY");

        MenuTheme.Caption(panel, "NameCaption", "LOBBY NAME", 104);
        refs.LobbyName = Ui.InputField(panel, "LobbyName", "e.g. Friday Night", ContentType.Standard, NameLimit)
            .Row(132, UiTheme.FieldHeight, MenuTheme.PanelPadding, MenuTheme.PanelPadding);

        // Passed by reference through the three calls below, so their order sets the order of the
        // rows. It starts under the name field, whose top is at 132.
        float y = 208;
        refs.LobbyGameMinute = LocalHostBuilder.Stepper(panel, "Minutes", "MINUTES", "LobbyGameMinute", LocalHostBuilder.DefaultMinutes, 1, LocalHostBuilder.MaxMinutes, ref y);
        refs.LobbyGameModeInput = LocalHostBuilder.ModePicker(panel, ref y);
        refs.LobbyBotCountInput = LocalHostBuilder.Stepper(panel, "Bots", "BOTS", "LobbyBotCountInput", LocalHostBuilder.DefaultBots, 0, LocalHostBuilder.MaxBots, ref y);

        // With the side paddings, CREATE and BACK take 276 + 160 + 64 = 500 of the 520-wide mode
        // panel, leaving 20 between them.
        refs.CreateLobbyButton = Ui.PrimaryButton(panel, "CreateLobbyButton", "CREATE")
            .Place(Alignment.BottomRight, new Vector2(-MenuTheme.PanelPadding, 30), new Vector2(276, 68));
        refs.CreateBackButton = Ui.Button(panel, "BackButton", "BACK")
            .Place(Alignment.BottomLeft, new Vector2(MenuTheme.PanelPadding, 30), new Vector2(160, 68));
        panel.GameObject.SetActive(false);
    }
}
