/*
 * Holds the references that the account's user interface and its managers share.
 * AccountSetup.Build passes one instance to each window builder, and AccountSetup.Attach then
 * reads the elements from it and stores the components it creates. The null! initialisers only
 * quiet the compiler, so a property read before its step has run is still null.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Platform;

namespace Dunmarrow.Game.Scenes;

/// <summary>The sign-in panel, its windows and the online boards, as the account's components are wired to them.</summary>
public sealed class AccountRefs
{
    // The menu's way in, with the account line beside it
    public Button AccountButton { get; set; } = null!;

    // The sign-in panel
    public GameObject SignInPanel { get; set; } = null!;
    public Button SignInPanelCloseButton { get; set; } = null!;
    public Label UserUI { get; set; } = null!;
    /// <summary>
    /// Runs SignInOrShowOption, while SignInButton below goes straight to SignIn.
    /// </summary>
    public Button SignInOptionButton { get; set; } = null!;
    public Button SignInButton { get; set; } = null!;
    public Button GuestBindButton { get; set; } = null!;
    public Button SignOutButton { get; set; } = null!;
    public Button UpdateNameButton { get; set; } = null!;
    public Button LeaderboardButton { get; set; } = null!;
    public Button PlatformBoardsButton { get; set; } = null!;
    public Button TopRanksButton { get; set; } = null!;
    /// <summary>
    /// Pressing this or RestoreButton only opens a confirmation; neither calls the cloud manager
    /// directly.
    /// </summary>
    public Button BackupButton { get; set; } = null!;
    public Button RestoreButton { get; set; } = null!;

    // The sign-in choices
    public GameObject SignInOptionCanvas { get; set; } = null!;
    public Button SignInOptionCloseButton { get; set; } = null!;
    public Button ManualSignInButton { get; set; } = null!;
    public Button GuestSignInButton { get; set; } = null!;

    // The Dunmarrow ID sign-in window
    public GameObject IdWindow { get; set; } = null!;
    public Label IdHeading { get; set; } = null!;
    public InputField IdUsername { get; set; } = null!;
    public InputField IdPassword { get; set; } = null!;
    public InputField IdDisplayName { get; set; } = null!;
    /// <summary>
    /// Kept apart from the input field so that the window can address the row as a whole.
    /// </summary>
    public GameObject IdDisplayNameRow { get; set; } = null!;
    public Button IdSignInButton { get; set; } = null!;
    public Button IdCreateButton { get; set; } = null!;
    public Button IdCancelButton { get; set; } = null!;
    public Label IdStatus { get; set; } = null!;

    // The online leaderboard
    public GameObject LBMainCanvas { get; set; } = null!;
    public Button LBCloseButton { get; set; } = null!;
    public GameObject LBContentCanvas { get; set; } = null!;
    public Template LBRowTemplate { get; set; } = null!;
    public Label LeaderboardMyRankUI { get; set; } = null!;

    // The Dunmarrow ID boards
    public GameObject BoardsWindow { get; set; } = null!;
    public Button BoardsCloseButton { get; set; } = null!;
    /// <summary>
    /// Starts empty rather than null, so a loop over it before the tabs exist simply finds none.
    /// </summary>
    public Button[] BoardTabs { get; set; } = [];
    public GameObject BoardsContent { get; set; } = null!;
    public Template BoardRowTemplate { get; set; } = null!;
    public Label BoardsStatus { get; set; } = null!;

    // Components
    public GPGManager Gpg { get; set; } = null!;
    /// <summary>
    /// Sits on the scene's component object, while Window and Boards sit on their own window
    /// objects.
    /// </summary>
    public DunmarrowId Platform { get; set; } = null!;
    /// <summary>
    /// Its Cancel is also what the key handling runs to close IdWindow.
    /// </summary>
    public DunmarrowIdWindow Window { get; set; } = null!;
    public PlatformBoardsWindow Boards { get; set; } = null!;
    public LeaderboardManager Leaderboard { get; set; } = null!;
    public CloudSaveManager Cloud { get; set; } = null!;
}
