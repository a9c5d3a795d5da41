/*
 * Builds the account panel and the menu button that leads to it, and stores them in AccountRefs.
 * No click listeners are added here; the code holding those references has to attach them. The
 * account line is created before the mirror on the menu button's label, which takes it as its
 * source. At places the ten action buttons in two columns, and a ButtonGrid then receives the same
 * buttons and measures.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The sign-in panel: the account line, the sign-in and sign-out buttons, binding the guest to a
/// Dunmarrow ID, the name on the boards, the boards themselves and the cloud backup. The menu's footer
/// holds the button that opens it, showing the account line.
/// </summary>
public static class SignInPanelBuilder
{
    public static readonly Vector2 Size = new(760, 580);
    public const string SignedOutText = "Not signed in";
    /// <summary>
    /// The grid starts 28 below Top, at 206, and rows step by 56 + 10 = 66, so the fifth row ends
    /// at 526, inside the panel's height of 580.
    /// </summary>
    private const float Top = 178, ButtonHeight = 56, Gap = 10;

    public static void Build(World world, Component menu, AccountRefs a)
    {
        var open = Ui.Button(menu, "AccountButton", "").Place(Alignment.BottomLeft, new Vector2(600, 16), new Vector2(180, 38));
        var openText = open.GetComponentInChildren<Label>(includeInactive: true)!;
        openText.FontSize = 15;
        openText.WordWrap = false;
        openText.Overflow = TextOverflow.Ellipsis;
        a.AccountButton = open;

        var window = MenuWindowBuilder.Build(world, "SignInPanel", "ACCOUNT", Size);
        a.SignInPanel = window.Root;
        a.SignInPanelCloseButton = window.Close;
        // Starts with the signed-out text and covers 94 to 158, just above the hint at 160.
        var line = Ui.Label(window.Panel, "UserUI", SignedOutText, 24, Alignment.Left, bold: true).Row(94, 64, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        line.WordWrap = false;
        a.UserUI = line;
        var mirror = openText.GameObject.AddComponent<LabelMirror>();
        (mirror.source, mirror.singleLine) = (line, true);
        MenuTheme.Hint(window.Panel, "AccountHint", "An account backs your progress up, puts you on the online boards and takes you online.", 160);

        a.SignInOptionButton = At(window.Panel, "SignInOptionButton", "SIGN IN", 0, 0, primary: true);
        a.SignOutButton = At(window.Panel, "SignOutButton", "SIGN OUT", 0, 1);
        a.GuestBindButton = At(window.Panel, "GuestBindButton", "BIND TO DUNMARROW ID", 1, 0);
        a.SignInButton = At(window.Panel, "SignInButton", "CONNECT DUNMARROW ID", 1, 1);
        a.UpdateNameButton = At(window.Panel, "UpdateNameButton", "UPDATE NAME", 2, 0);
        a.LeaderboardButton = At(window.Panel, "LeaderboardButton", "LEADERBOARD", 2, 1);
        a.PlatformBoardsButton = At(window.Panel, "PlatformBoardsButton", "DUNMARROW ID BOARDS", 3, 0);
        a.TopRanksButton = At(window.Panel, "TopRanksButton", "TOP RANKS", 3, 1);
        a.BackupButton = At(window.Panel, "BackupButton", "BACK UP TO CLOUD", 4, 0);
        a.RestoreButton = At(window.Panel, "RestoreButton", "RESTORE FROM CLOUD", 4, 1);
        // The buttons are listed row by row, left before right, as At placed them. Origin, cell
        // and gap repeat the figures At works with, so a change to the layout must be made in both
        // places or the two will disagree.
        var grid = window.Panel.GameObject.AddComponent<ButtonGrid>();
        grid.buttons = [a.SignInOptionButton, a.SignOutButton, a.GuestBindButton, a.SignInButton, a.UpdateNameButton, a.LeaderboardButton,
            a.PlatformBoardsButton, a.TopRanksButton, a.BackupButton, a.RestoreButton];
        (grid.origin, grid.cell, grid.gap) = (new Vector2(MenuTheme.PanelPadding, -(Top + 28)), new Vector2(Width, ButtonHeight), new Vector2(Gap, Gap));
    }

    /// <summary>
    /// Half of what remains between the paddings after one gap. The 760 repeats Size.X, since a
    /// constant cannot read a static readonly vector; change both together.
    /// </summary>
    private const float Width = (760 - 2 * MenuTheme.PanelPadding - Gap) / 2;

    /// <summary>
    /// Row and column count from zero: row 1, column 1 lies one width and a gap of 10 right of the
    /// padding, at y = -(206 + 66) = -272.
    /// </summary>
    private static Button At(Image panel, string name, string text, int row, int column, bool primary = false)
    {
        float width = Width;
        var button = primary ? Ui.PrimaryButton(panel, name, text) : Ui.Button(panel, name, text);
        button.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 19;
        return button.Place(Alignment.TopLeft, new Vector2(MenuTheme.PanelPadding + column * (width + Gap), -(Top + 28 + row * (ButtonHeight + Gap))),
            new Vector2(width, ButtonHeight));
    }
}
