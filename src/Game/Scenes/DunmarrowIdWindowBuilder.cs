/*
 * Lays out the sign-in window from top to bottom and stores its controls in AccountRefs. Build
 * starts from the shared menu window, relabels its close button, enlarges its heading and places
 * the rest at fixed offsets. One form serves both signing in and creating an account, so the
 * display name row is built with the others but starts hidden.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The Dunmarrow ID sign-in window: username, password (masked), and the display name when creating an
/// account. Above the busy overlay, as a platform's own sign-in shows above the game.
/// </summary>
public static class DunmarrowIdWindowBuilder
{
    public const int SortOrder = 60;
    public static readonly Vector2 Size = new(640, 600);
    private const float Pad = MenuTheme.PanelPadding;

    public static void Build(World world, AccountRefs a)
    {
        var window = MenuWindowBuilder.Build(world, "DunmarrowIdWindow", "DUNMARROW ID", Size, SortOrder);
        a.IdWindow = window.Root;
        a.IdCancelButton = window.Close;
        window.Close.GetComponentInChildren<Label>(includeInactive: true)!.Text = "CANCEL";
        a.IdHeading = Heading(window.Panel);
        a.IdHeading.FontSize = 28;

        // The offsets form a chain: the username field runs from 124 to 180, the password caption
        // starts at 190 and its field ends at 274, ten above the display name row at 284.
        MenuTheme.Caption(window.Panel, "UsernameCaption", "USERNAME", 96);
        a.IdUsername = Ui.InputField(window.Panel, "Username", "Your username", ContentType.Standard, 32).Row(124, 56, Pad, Pad);
        MenuTheme.Caption(window.Panel, "PasswordCaption", "PASSWORD", 190);
        a.IdPassword = Ui.InputField(window.Panel, "Password", "Your password", ContentType.Standard, 128).Row(218, 56, Pad, Pad);
        a.IdPassword.Masked = true;
        // The window opens on the username, as a sign-in does.
        window.Root.GetComponent<Game.UI.MenuWindow>()!.firstFocus = a.IdUsername;
        // Caption and field share this parent, so one SetActive shows or hides both. Offsets
        // inside count from the row's top. The row ends at 284 + 94 = 378, and the status stays at
        // 388 whether the row shows or not.
        var row = Ui.Element(window.Panel, "DisplayNameRow").Row(284, 94);
        MenuTheme.Caption(row, "DisplayNameCaption", "NAME OTHERS SEE", 0);
        a.IdDisplayName = Ui.InputField(row, "DisplayName", "Shown on the boards", ContentType.Standard, MenuBuilder.NameLimit).Row(28, 56, Pad, Pad);
        a.IdDisplayNameRow = row.GameObject;
        row.GameObject.SetActive(false);

        var status = Ui.Label(window.Panel, "IdStatus", "", 17, Alignment.TopLeft).Row(388, 52, Pad, Pad);
        status.Color = UiTheme.TextDim;
        a.IdStatus = status;
        // Two equal buttons and a gap of 10 fill the width between the paddings.
        float width = (Size.X - 2 * Pad - 10) / 2;
        a.IdSignInButton = Ui.PrimaryButton(window.Panel, "IdSignInButton", "SIGN IN").Place(Alignment.TopLeft, new Vector2(Pad, -500), new Vector2(width, 64));
        a.IdCreateButton = Ui.Button(window.Panel, "IdCreateButton", "CREATE ACCOUNT").Place(Alignment.TopLeft, new Vector2(Pad + width + 10, -500), new Vector2(width, 64));
        foreach (var b in new[] { a.IdSignInButton, a.IdCreateButton })
            b.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 20;
    }

    /// <summary>
    /// Searches the panel's children, inactive ones too, for the label the menu window made. First
    /// throws when no label has that name, so renaming it there breaks this window while it is
    /// being built.
    /// </summary>
    private static Label Heading(Image panel)
    {
        var labels = new List<Label>();
        panel.GameObject.GetComponentsInChildren(labels, includeInactive: true);
        return labels.First(l => l.GameObject.Name == "Heading");
    }
}
