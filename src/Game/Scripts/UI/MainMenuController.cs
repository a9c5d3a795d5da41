using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.GameData;

namespace Dunmarrow.Game.UI;

/// <summary>
/// The menu's hub: the profile (identifier, name, army rank, points, statistics), the play modes, the
/// army-rank ladder, the debug console and quitting. Panels form a small graph: the mode choice leads
/// to local play, which leads to hosting; Back walks it in reverse.
/// </summary>
public sealed partial class MainMenuController : Component
{
    public const string EmptyNameMessage = "Please input your IGN in profile!";
    public const string SignInFirstMessage = "Please sign-in first to connect to game server";

    public GameDataManager? gameDataManager;
    public InputField? IGN;
    public GameObject? ServerSelection;
    public GameObject? MenuSelection;
    public GameObject? MenuOnlinePublicSelection;
    public GameObject? MenuOnlineLobbiesSelection;

    /// <summary>The form of a custom lobby, opened from the online panel.</summary>
    public GameObject? MenuOnlineCreateSelection;
    public GameObject? MenuLocalSelection;
    public GameObject? MenuLocalHostSelection;
    public GameObject? IngameUI;
    public GameObject? LoadingScreen;
    public GameObject? IngameConsole;

    /// <summary>The join panel's usual hint, and the one shown instead after a failed join.</summary>
    public GameObject? JoinCodeHint;
    public GameObject? JoinFailedHint;

    public static MainMenuController? Instance => Singleton<MainMenuController>.Instance;

    private GameDataManager? Data => gameDataManager ??= GameDataManager.Instance;

    protected override void Awake() => Singleton<MainMenuController>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    protected override void Start()
    {
        GetPlayerIGN();
        GetStats();
        ShowSoloDifficulty();
        IGN?.OnEndEdit.AddListener(_ => SaveIGN());
    }

    /// <summary>The saved name into the name field, the identifier into its label.</summary>
    public void GetPlayerIGN()
    {
        if (Data is not { } data) return;
        IGN?.SetTextWithoutNotify(data.saveData.IGN);
        if (PlayerID is not null) PlayerID.Text = data.saveData.ID;
    }

    /// <summary>Stores the name field's text as the profile's in-game name and writes it.</summary>
    public void SaveIGN()
    {
        if (IGN is null || Data is not { } data) return;
        data.saveData.IGN = IGN.Text;
        data.SaveGameData();
        Debug.Log("IGN saved");
    }

    public void PlayLocal()
    {
        if (!HasName()) return;
        MenuSelection?.SetActive(false);
        MenuLocalSelection?.SetActive(true);
    }

    /// <summary>Back on the join panel after a join that failed, saying what to check.</summary>
    /// <summary>The join panel after a failed join: the host's reason when it gave one, else what to check.</summary>
    public void ShowJoinFailed(string reason = "")
    {
        MenuSelection?.SetActive(false);
        MenuLocalHostSelection?.SetActive(false);
        MenuLocalSelection?.SetActive(true);
        ShowJoinHint(failed: true);
        if (JoinFailedHint?.GetComponent<Label>() is not { } hint) return;
        checkHint ??= hint.Text;
        hint.Text = reason.Length == 0 ? checkHint : "The host said: " + RichText.Escape(reason);
    }

    /// <summary>The scene's hint of what to check, kept for failures that came without a reason.</summary>
    private string? checkHint;

    private void ShowJoinHint(bool failed)
    {
        JoinCodeHint?.SetActive(!failed);
        JoinFailedHint?.SetActive(failed);
    }

    /// <summary>From the join panel to the host settings.</summary>
    public void OpenLocalHost()
    {
        MenuLocalSelection?.SetActive(false);
        MenuLocalHostSelection?.SetActive(true);
    }

    /// <summary>One step back in the menu; false when already at the mode choice.</summary>
    public bool Back()
    {
        if (MenuOnlineCreateSelection is { ActiveSelf: true })
        {
            MenuOnlineCreateSelection.SetActive(false);
            MenuOnlinePublicSelection?.SetActive(true);
            return true;
        }
        if (MenuOnlineLobbiesSelection is { ActiveSelf: true })
        {
            MenuOnlineLobbiesSelection.SetActive(false);
            MenuOnlinePublicSelection?.SetActive(true);
            return true;
        }
        if (MenuOnlinePublicSelection is { ActiveSelf: true })
        {
            MenuOnlinePublicSelection.SetActive(false);
            MenuSelection?.SetActive(true);
            return true;
        }
        if (MenuLocalHostSelection is { ActiveSelf: true })
        {
            MenuLocalHostSelection.SetActive(false);
            MenuLocalSelection?.SetActive(true);
            return true;
        }
        if (MenuLocalSelection is { ActiveSelf: true })
        {
            MenuLocalSelection.SetActive(false);
            ShowJoinHint(failed: false);
            MenuSelection?.SetActive(true);
            return true;
        }
        return false;
    }

    public void MainMenuShow()
    {
        ServerSelection?.SetActive(true);
        MenuSelection?.SetActive(true);
        IngameUI?.SetActive(false);
        MenuLocalHostSelection?.SetActive(false);
    }

    /// <summary>Shows the debug console if it is hidden, hides it if it is shown.</summary>
    public void ConsoleController() => IngameConsole?.SetActive(!IngameConsole.ActiveSelf);

    public void LoadNextScene() => World.Scenes.LoadScene(Scenes.GameScenes.Main);

    public void QuitGame() => World.RequestQuit();

    public GameObject? GetChildObject(GameObject? fromObject, string withName) => GlobalVelbrook.GetChildObject(fromObject, withName);

    /// <summary>The name checks read the field as typed, saved or not.</summary>
    private bool HasName()
    {
        if (!string.IsNullOrEmpty(IGN?.Text)) return true;
        MessageBoxManager.Of(World)?.ShowMessage(EmptyNameMessage);
        return false;
    }
}
