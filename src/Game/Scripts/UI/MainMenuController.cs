using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>
/// The menu's hub: switches the menu panels, keeps the in-game name, and quits. Panels form a small
/// graph: the mode choice leads to local play, which leads to hosting; Back walks it in reverse.
/// </summary>
public sealed partial class MainMenuController : Component
{
    /// <summary>Preference that holds the in-game name until the profile records keep it.</summary>
    public const string NamePreference = "IGN";

    public const string EmptyNameMessage = "Please input your IGN in profile!";

    public InputField? IGN;
    public GameObject? ServerSelection;
    public GameObject? MenuSelection;
    public GameObject? MenuLocalSelection;
    public GameObject? MenuLocalHostSelection;
    public GameObject? IngameUI;
    public GameObject? LoadingScreen;

    /// <summary>The join panel's usual hint, and the one shown instead after a failed join.</summary>
    public GameObject? JoinCodeHint;
    public GameObject? JoinFailedHint;

    public static MainMenuController? Instance => Singleton<MainMenuController>.Instance;

    protected override void Awake() => Singleton<MainMenuController>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    protected override void Start()
    {
        GetPlayerIGN();
        IGN?.OnEndEdit.AddListener(_ => SaveIGN());
    }

    public void GetPlayerIGN()
    {
        if (IGN is not null) IGN.SetTextWithoutNotify(World.Prefs.GetString(NamePreference));
    }

    public void SaveIGN()
    {
        if (IGN is null) return;
        if (World.Prefs.GetString(NamePreference) != IGN.Text) World.Prefs.SetString(NamePreference, IGN.Text);
    }

    public void PlayLocal()
    {
        if (string.IsNullOrEmpty(IGN?.Text))
        {
            MessageBoxManager.Of(World)?.ShowMessage(EmptyNameMessage);
            return;
        }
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

    public void LoadNextScene() => World.Scenes.LoadScene(Scenes.GameScenes.Main);

    public void QuitGame()
    {
        SaveIGN();
        World.RequestQuit();
    }

    public GameObject? GetChildObject(GameObject? fromObject, string withName) => GlobalVelbrook.GetChildObject(fromObject, withName);
}
