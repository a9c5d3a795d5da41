/*
 * Assembles the account section of the main scene in two steps. Build creates the panel and
 * windows and must run first, because Attach reads their elements out of the same AccountRefs.
 * Attach then adds the managers, hands them their references and stores them back, and finally
 * Wire connects the buttons and registers the windows for closing by key.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Platform;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The account's part of the main scene: the sign-in panel and its windows, the sign-in manager with the
/// Dunmarrow ID, the online leaderboard and the cloud backup, wired to the panel's buttons.
/// </summary>
public static class AccountSetup
{
    /// <summary>The panel's way in on the menu and the windows, each on its own canvas.</summary>
    public static void Build(World world, Component menu, AccountRefs a)
    {
        SignInPanelBuilder.Build(world, menu, a);
        SignInOptionsBuilder.Build(world, a);
        LeaderboardWindowBuilder.Build(world, a);
        PlatformBoardsWindowBuilder.Build(world, a);
        DunmarrowIdWindowBuilder.Build(world, a);
    }

    /// <summary>
    /// References are copied as they stand at this call, so the game data, name field, loading
    /// screen and confirmation in the refs must already be set. Run it once per scene: a second
    /// call would add another set of components and listeners.
    /// </summary>
    public static void Attach(MainSceneRefs r)
    {
        var a = r.Account;
        var go = r.SceneComponents;
        // Comes first because the sign-in manager below takes a.Platform, which this call sets.
        AddPlatform(go, a);
        var gpg = go.AddComponent<GPGManager>();
        (gpg.gameDataManager, gpg.UserUI, gpg.IGN, gpg.platform) = (r.GameData, a.UserUI, r.NameUI, a.Platform);
        (gpg.SignInButton, gpg.ManualSignInButton, gpg.GuestBindButton, gpg.GuestSignInButton) = (a.SignInButton, a.ManualSignInButton, a.GuestBindButton, a.GuestSignInButton);
        (gpg.SignInOptionCanvas, gpg.SignInOptionButton, gpg.SignOutButton) = (a.SignInOptionCanvas, a.SignInOptionButton, a.SignOutButton);
        (gpg.LoadingScreenUI, gpg.LoadingStatusUI) = (r.LoadingScreenUI, r.LoadingStatusUI);
        a.Gpg = gpg;

        // Shares its loading screen and status label with the sign-in and cloud managers, so a
        // change to either element shows up for all three.
        var board = go.AddComponent<LeaderboardManager>();
        (board.LoadingScreenUI, board.LoadingStatusUI, board.IGN) = (r.LoadingScreenUI, r.LoadingStatusUI, r.NameUI);
        (board.LBMainCanvas, board.LBContentCanvas, board.LBRowTemplate, board.LeaderboardMyRankUI) = (a.LBMainCanvas, a.LBContentCanvas, a.LBRowTemplate, a.LeaderboardMyRankUI);
        a.Leaderboard = board;

        var cloud = go.AddComponent<CloudSaveManager>();
        (cloud.gameDataManager, cloud.LoadingScreenUI, cloud.LoadingStatusUI) = (r.GameData, r.LoadingScreenUI, r.LoadingStatusUI);
        a.Cloud = cloud;

        // Comes last because it reads the managers stored above.
        Wire(r, a);
    }

    private static void AddPlatform(GameObject go, AccountRefs a)
    {
        // The component lives on the window's own object, and Root points back at that same
        // object.
        var window = a.IdWindow.AddComponent<DunmarrowIdWindow>();
        (window.Root, window.Heading, window.Username, window.Password) = (a.IdWindow, a.IdHeading, a.IdUsername, a.IdPassword);
        (window.DisplayNameField, window.DisplayNameRow, window.StatusText) = (a.IdDisplayName, a.IdDisplayNameRow, a.IdStatus);
        (window.SignInButton, window.CreateAccountButton, window.CancelButton) = (a.IdSignInButton, a.IdCreateButton, a.IdCancelButton);
        // Called after the assignments, so the buttons and fields are in place when it runs.
        window.Wire();
        a.Window = window;
        var boards = a.BoardsWindow.AddComponent<PlatformBoardsWindow>();
        (boards.Root, boards.Tabs, boards.Content, boards.RowTemplate, boards.StatusText) = (a.BoardsWindow, a.BoardTabs, a.BoardsContent, a.BoardRowTemplate, a.BoardsStatus);
        boards.Wire();
        a.Boards = boards;
        // Created after both windows, since it takes references to them.
        a.Platform = go.AddComponent<DunmarrowId>();
        (a.Platform.window, a.Platform.boardsWindow) = (window, boards);
    }

    /// <summary>
    /// Connects every account button to its action, then adds the windows to the key handler's list
    /// if there is one.
    /// </summary>
    private static void Wire(MainSceneRefs r, AccountRefs a)
    {
        var gpg = a.Gpg;
        var confirm = r.Confirmation;
        a.AccountButton.OnClick.AddListener(() => a.SignInPanel.SetActive(true));
        a.SignInPanelCloseButton.OnClick.AddListener(() => a.SignInPanel.SetActive(false));
        // A method group binds to this gpg instance now, whereas the lambdas that go through a
        // look up their target at the press.
        a.SignInOptionButton.OnClick.AddListener(gpg.SignInOrShowOption);
        // The discard drops the returned result, so whatever follows the sign-in, failure
        // included, has to be handled inside GPGManager. The other discarded calls below work the
        // same way.
        a.SignInButton.OnClick.AddListener(() => _ = gpg.SignIn());
        a.GuestBindButton.OnClick.AddListener(() => _ = gpg.LinkGuestAccount());
        // Only asks: the sign-out itself is left to the confirmation, as are backup and restore
        // below.
        a.SignOutButton.OnClick.AddListener(() => confirm.DisplayConfirmation(ConfirmationType.ConfirmSignOut));
        a.UpdateNameButton.OnClick.AddListener(() => _ = gpg.UpdateLBNameAsync());
        a.LeaderboardButton.OnClick.AddListener(() => _ = a.Leaderboard.DisplayLeaderboard());
        a.PlatformBoardsButton.OnClick.AddListener(gpg.ShowLB);
        a.TopRanksButton.OnClick.AddListener(gpg.ShowLB1);
        a.BackupButton.OnClick.AddListener(() => confirm.DisplayConfirmation(ConfirmationType.SaveBackup));
        a.RestoreButton.OnClick.AddListener(() => confirm.DisplayConfirmation(ConfirmationType.RestoreBackup));
        a.ManualSignInButton.OnClick.AddListener(() => _ = gpg.SignInServices());
        a.GuestSignInButton.OnClick.AddListener(() => _ = gpg.GuestAuthenticate());
        a.SignInOptionCloseButton.OnClick.AddListener(() => a.SignInOptionCanvas.SetActive(false));
        a.LBCloseButton.OnClick.AddListener(() => a.LBMainCanvas.SetActive(false));
        a.BoardsCloseButton.OnClick.AddListener(a.Boards.Close);
        // Without a key handler the clicks above still work and only the key closing is left out,
        // so new listeners belong above this line.
        if (r.SceneComponents.GetComponent<MainSceneKeys>() is not { } keys) return;
        // Topmost first, after the house advertisement: Esc closes the window on top.
        int at = Math.Min(1, keys.windows.Count);
        // With an empty list the index is 0, which keeps the insert in range; otherwise it is 1,
        // behind the first entry. With four entries, the five new ones take places 1 to 5 and the
        // old 1 to 3 move to 6 to 8. The sign-in panel goes last of the five so that a window open
        // over it closes before it does. The ID window uses Cancel rather than being merely
        // hidden, the same route as its component offers.
        keys.windows.InsertRange(at,
        [
            (a.IdWindow, a.Window.Cancel),
            (a.SignInOptionCanvas, () => a.SignInOptionCanvas.SetActive(false)),
            (a.BoardsWindow, a.Boards.Close),
            (a.LBMainCanvas, () => a.LBMainCanvas.SetActive(false)),
            (a.SignInPanel, () => a.SignInPanel.SetActive(false)),
        ]);
    }
}
