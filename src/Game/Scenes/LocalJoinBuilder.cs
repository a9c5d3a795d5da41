/*
 * Builds the panel for joining a local match and records its controls in MainSceneRefs. Build
 * creates the room-code field inside a slot and publishes it as refs.ServerLocalhost, which
 * LocalHostBuilder reads, so this builder has to run first. Two hints share one place under the
 * field, with the failure hint starting hidden. The whole panel starts inactive, and the click
 * handlers are attached elsewhere.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// Joining on the local network, <c>MenuLocalSelection</c>: the room code, Join, the way to host, Back.
/// It also makes the one room-code field, <c>ServerLocalhost</c>, which the host panel borrows.
/// </summary>
public static class LocalJoinBuilder
{
    public const int CodeLimit = 7;

    public const string FailedHint = "Check the room code, that the host is hosting on this network, and that you both run the same build.";
    public const float FailedHintSize = 16;

    public static void Build(Component parent, MainSceneRefs refs)
    {
        var panel = Ui.Panel(parent, "MenuLocalSelection");
        refs.MenuLocalSelection = panel.GameObject;
        MenuTheme.TopAccent(panel);
        MenuTheme.PanelHeading(panel, "LOCAL NETWORK");

        MenuTheme.Caption(panel, "CodeCaption", "HOST ROOM CODE", 112);
        var slot = Ui.Element(panel, "CodeSlot").Row(142, UiTheme.FieldHeight, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        var code = Ui.InputField(slot, "ServerLocalhost", "e.g. 1HGE139", ContentType.Alphanumeric, CodeLimit).Stretch();
        code.FontSize = 30;
        // Both panels mark their place for the field with a SharedFieldSlot that refers to the
        // same InputField, so text typed in one is the text seen in the other.
        slot.GameObject.AddComponent<SharedFieldSlot>().Field = code;
        refs.ServerLocalhost = code;
        refs.JoinCodeHint = MenuTheme.Hint(panel, "CodeHint", "Type the code shown on the host's screen.", 210);
        // In the usual hint's place, between the field and Join; two lines at most.
        var failed = Ui.Label(panel, "JoinFailedHint", FailedHint, FailedHintSize, Alignment.TopLeft)
            .Row(208, 50, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        // This label spans 208 to 258, just above Join at 262, so a longer text or larger size has
        // only 4 units to spare. It overlaps the usual hint at 210, so only one of the two should
        // be active at a time.
        failed.Color = MenuTheme.Warning;
        failed.GameObject.SetActive(false);
        refs.JoinFailedHint = failed;

        refs.JoinButton = MenuTheme.ChoiceButton(panel, "JoinButton", "JOIN", "Connect to the host with this code", primary: true)
            .Row(262, ModeChoiceBuilder.ChoiceHeight, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        // Placed one choice height and one gap below Join, so it follows when ModeChoiceBuilder's
        // sizes change.
        refs.HostGameButton = MenuTheme.ChoiceButton(panel, "HostGameButton", "HOST A GAME", "Others on this network join you")
            .Row(262 + ModeChoiceBuilder.ChoiceHeight + ModeChoiceBuilder.ChoiceGap, ModeChoiceBuilder.ChoiceHeight, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        refs.JoinBackButton = Ui.Button(panel, "BackButton", "BACK").Place(Alignment.BottomLeft, new(MenuTheme.PanelPadding, 30), new(160, 56));
        panel.GameObject.SetActive(false);
    }
}
