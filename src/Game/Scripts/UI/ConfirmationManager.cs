/*
 * Turns a question type into a prompt in the message box and, on a yes, into the matching action.
 * DisplayConfirmation picks the text and a handler, remembers the type in _confirmationType and
 * shows the box. The handler passes a yes to ProcessConfirmYes, which switches on the remembered
 * type; a no changes nothing. The actions themselves are handed to the cloud save, sign-in, menu
 * or match code.
 */
using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>Asks the game's yes/no questions through the message box and carries out the chosen action.</summary>
public sealed class ConfirmationManager : Component
{
    public const string SaveBackupQuestion = "<b>Backup Data To Cloud?</b>\r\n\r\n<color=red><b>WARNING</b></color> : It will overwrite your \r\nexisting Cloud Backup.";
    public const string RestoreBackupQuestion = "<b>Restore Data From Cloud Backup?</b>\r\n\r\n<color=red><b>WARNING</b></color> : It will overwrite your local data.";
    public const string ReturnMenuQuestion = "<b>Return to main menu?</b>\r\n\r\n<color=red><b>WARNING</b></color> : Quiting online battle will result in points lose.";
    public const string QuitQuestion = "<b>Quit Game?</b>";
    public const string SignOutQuestion = "<b>Sign out?</b>\r\n\r\n<color=red><b>Note</b></color> : This will reload the game.";

    /// <summary>
    /// The question last put to the box; the handlers carry no type of their own, so this alone
    /// decides what a yes does.
    /// </summary>
    public ConfirmationType _confirmationType;
    public MessageBoxManager? messageboxManager;

    /// <summary>The session's way out of a match; the match side sets it. Without one the menu is simply reloaded.</summary>
    public Action? leaveMatch;

    public static ConfirmationManager? Instance => Singleton<ConfirmationManager>.Instance;

    protected override void Awake() => Singleton<ConfirmationManager>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    protected override void Start() => messageboxManager = MessageBoxManager.Of(World);

    public void DisplayConfirmation(ConfirmationType confirmationType)
    {
        (string question, Action<bool> handler)? ask = confirmationType switch
        {
            ConfirmationType.SaveBackup => (SaveBackupQuestion, OnBackupConfirmation),
            ConfirmationType.RestoreBackup => (RestoreBackupQuestion, OnRestoreConfirmation),
            ConfirmationType.ConfirmReturnMenu => (ReturnMenuQuestion, OnQuitMatchConfirmation),
            ConfirmationType.ConfirmQuit => (QuitQuestion, OnQuitGameConfirmation),
            ConfirmationType.ConfirmSignOut => (SignOutQuestion, OnSignOutConfirmation),
            _ => null,
        };
        // A value outside the switch gives null and asks nothing, so a new question needs an arm
        // above and a case in ProcessConfirmYes.
        if (ask is not { } a) return;
        // Looks the box up again when Start has not run yet or found none.
        var box = messageboxManager ?? MessageBoxManager.Of(World);
        if (box is null)
        {
            World.Log.Write($"No message box to ask {confirmationType}");
            return;
        }
        // Set before the box is shown, because a yes reads it, and only once a box exists, so a
        // failed ask leaves the earlier type in place.
        _confirmationType = confirmationType;
        box.ShowConfirmationMessage(a.question, a.handler);
    }

    /// <summary>For controls that can only pass a number; a number that names no question does nothing.</summary>
    public void DisplayConfirmationByInt(int type)
    {
        // 3 asks the quit question, while 5 or -1 is dropped. IsDefined throws if the number's
        // type differs from the enum's underlying type, which is int here.
        if (Enum.IsDefined(typeof(ConfirmationType), type)) DisplayConfirmation((ConfirmationType)type);
    }

    public void ProcessConfirmYes()
    {
        switch (_confirmationType)
        {
            case ConfirmationType.SaveBackup: SaveCloudBackup(); break;
            case ConfirmationType.RestoreBackup: RestoreCloudBackup(); break;
            case ConfirmationType.ConfirmReturnMenu: LeaveMatch(); break;
            case ConfirmationType.ConfirmQuit: QuitGame(); break;
            case ConfirmationType.ConfirmSignOut: SignOut(); break;
        }
    }

    private void OnBackupConfirmation(bool yes) { if (yes) ProcessConfirmYes(); }
    private void OnRestoreConfirmation(bool yes) { if (yes) ProcessConfirmYes(); }
    private void OnQuitMatchConfirmation(bool yes) { if (yes) ProcessConfirmYes(); }
    private void OnQuitGameConfirmation(bool yes) { if (yes) ProcessConfirmYes(); }
    private void OnSignOutConfirmation(bool yes) { if (yes) ProcessConfirmYes(); }

    private void LeaveMatch()
    {
        // The session's own exit replaces the reload below; only one of the two runs.
        if (leaveMatch is { } leave)
        {
            leave();
            return;
        }
        World.Log.Write("No session to leave; reloading the menu");
        World.Scenes.LoadScene(Scenes.GameScenes.Loader);
    }

    private void QuitGame()
    {
        // A registered menu handles quitting itself; elsewhere the world is asked directly.
        if (World.Instances.Get<MainMenuController>() is { } menu) menu.QuitGame();
        else World.RequestQuit();
    }

    /// <summary>
    /// The result is discarded here and in the next two, so nothing waits for the outcome, and
    /// without an instance a yes does nothing.
    /// </summary>
    private void SaveCloudBackup() => _ = NetWork.CloudSaveManager.Instance?.SaveCloud(true);
    private void RestoreCloudBackup() => _ = NetWork.CloudSaveManager.Instance?.RestoreCloud();
    private void SignOut() => _ = GPGManager.Instance?.SignOutAction();
}
