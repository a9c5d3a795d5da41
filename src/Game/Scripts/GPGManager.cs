using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Platform;
using Dunmarrow.Game.UI;
using Dunmarrow.Online;

namespace Dunmarrow.Game;

/// <summary>
/// The sign-in: a guest account bound to this machine, or one linked with a Dunmarrow ID; linking,
/// signing out, the player's name on the back end and the Dunmarrow ID boards. Keeps the sign-in panel
/// of the menu in step with the account.
/// </summary>
public sealed partial class GPGManager : Component
{
    public const string AutoSignInKey = "AutoSignIn";
    public const string GuestAccountText = "Guest Account";
    public const string PlatformAccountText = DunmarrowId.ProductName + " Account";

    public static GPGManager? Instance => Singleton<GPGManager>.Instance;

    public GameDataManager? gameDataManager;
    public Label? UserUI;
    public Button? SignInButton;
    public Button? ManualSignInButton;
    public Button? GuestBindButton;
    public Button? GuestSignInButton;
    public GameObject? SignInOptionCanvas;
    public Button? SignInOptionButton;
    public Button? SignOutButton;
    public GameObject? LoadingScreenUI;
    public Label? LoadingStatusUI;
    public InputField? IGN;
    public DunmarrowId? platform;

    /// <summary>The last one-time server code: in memory only, never logged or written.</summary>
    public string GooglePlayToken = "";
    public int SignType;
    public bool AutoSignIn;

    public string LBTopRanksID = GPGSIds.leaderboard_top_ranks;
    public string LBMVPsID = GPGSIds.leaderboard_mvps;
    public string LBKILLSID = GPGSIds.leaderboard_kills;
    public string LBWINsID = GPGSIds.leaderboard_wins;

    /// <summary>Raised with every message this component shows the player.</summary>
    public event Action<string>? MessageShown;

    /// <summary>The scene's start sequence has run to its end.</summary>
    public Task Started { get; private set; } = Task.CompletedTask;

    private ServiceCalls Calls => ServiceCalls.Of(World);

    private OnlineServices? Services => ServiceCalls.Services(World);

    private DunmarrowId? Platform => platform ??= DunmarrowId.Instance;

    protected override void Awake()
    {
        Singleton<GPGManager>.Instance = this;
        var prefs = World.Prefs;
        LBTopRanksID = GPGSIds.Of(prefs, GPGSIds.TopRanksKey, LBTopRanksID);
        LBMVPsID = GPGSIds.Of(prefs, GPGSIds.MvpsKey, LBMVPsID);
        LBKILLSID = GPGSIds.Of(prefs, GPGSIds.KillsKey, LBKILLSID);
        LBWINsID = GPGSIds.Of(prefs, GPGSIds.WinsKey, LBWINsID);
    }

    protected override void OnDestroy() => World.Instances.Clear(this);

    protected override void Start() => Started = StartSequence();

    protected override void Update() => Calls.Drain();

    private async Task StartSequence()
    {
        using var scope = Calls.Enter();
        try
        {
            Hide(SignOutButton);
            Platform?.Activate();
            var services = await InitializeServices();
            if (Platform is { IsAuthenticated: true }) Hide(SignInButton);
            AutoSignIn = World.Prefs.GetInt(AutoSignInKey) == 1;
            if (services is not { Authentication.IsSignedIn: true })
            {
                Hide(GuestBindButton);
                return;
            }
            Hide(ManualSignInButton);
            Hide(GuestSignInButton);
            if (!await HasLinkedIdentity(services)) SetUser(GuestAccountText);
            else
            {
                SetUser(PlatformAccountText);
                Hide(GuestBindButton);
                Hide(SignInButton);
            }
            Hide(SignInOptionButton);
            Show(SignOutButton);
        }
        catch (Exception e)
        {
            Debug.Log(Describe(e));
        }
    }

    /// <summary>The game services, once the program has found them; null while online play is off.</summary>
    public async Task<OnlineServices?> InitializeServices()
    {
        if (Services is { } ready) return ready;
        if (World.Instances.Get<OnlineServicesStartup>() is not { } startup) return null;
        var services = await Calls.Ask(startup.Services);
        if (services is not null && Services is null) World.Instances.Set(services);
        return Services;
    }

    /// <summary>The sign-in button: straight to the guest sign-in with a remembered session, else the choices.</summary>
    public void SignInOrShowOption()
    {
        bool cached = Services?.Authentication.SessionTokenExists ?? false;
        Debug.Log("session " + (cached ? "True" : "False"));
        if (cached && AutoSignIn) _ = GuestAuthenticate();
        else SignInOptionCanvas?.SetActive(true);
    }

    /// <summary>Signs in as this machine's guest, or to the linked account a remembered session belongs to.</summary>
    public async Task GuestAuthenticate()
    {
        using var scope = Calls.Enter();
        SignType = 0;
        Busy("Signing in..");
        var services = await InitializeServices();
        if (services is { Authentication.IsSignedIn: true })
        {
            ShowMessage("Already Sign-in!");
            Hide(GuestSignInButton);
            Idle();
            return;
        }
        try
        {
            if (services is null) throw new OnlineException("ServiceUnavailable", "Online services are off.", 0);
            await Calls.Ask(services.Authentication.SignInAnonymouslyAsync());
        }
        catch (Exception e)
        {
            Debug.Log(Describe(e));
            Idle();
            ShowMessage("Guest Sign-in Failed.");
            return;
        }
        Idle();
        Hide(GuestSignInButton);
        Hide(ManualSignInButton);
        Hide(SignInOptionButton);
        Show(SignOutButton);
        SetUser(GuestAccountText);
        FillEmptyName(services.Authentication.PlayerName);
        bool linked;
        try
        {
            linked = await HasLinkedIdentity(services);
        }
        catch (Exception e)
        {
            Debug.Log(Describe(e));
            linked = false;
        }
        SignInOptionCanvas?.SetActive(false);
        if (linked)
        {
            SetUser(PlatformAccountText);
            Hide(GuestBindButton);
            // The boards of the Dunmarrow ID need its own sign-in as well.
            _ = SignIn();
            return;
        }
        ShowMessage("Guest Sign-in Success.");
        Show(GuestBindButton);
    }

    /// <summary>Signs out of the back end, keeping this machine's guest, and reloads the menu.</summary>
    public async Task SignOutAction()
    {
        using var scope = Calls.Enter();
        try
        {
            if (Services is { } services) await Calls.Ask(services.Authentication.SignOutAsync());
            Debug.Log("Sign out");
        }
        catch (Exception e)
        {
            Debug.Log("Sign Out Error : " + Describe(e));
            return;
        }
        Leave();
    }

    /// <summary>Whether the signed-in account has at least one linked identity.</summary>
    private async Task<bool> HasLinkedIdentity(OnlineServices services) =>
        (await Calls.Ask(services.Authentication.GetPlayerInfoAsync())).Identities.Count > 0;

    private void Leave()
    {
        var session = GameObject.FindObjectOfType<NetworkManagerUI>(includeInactive: true);
        if (session is not null) session.Leave();
        else World.Scenes.LoadScene(Scenes.GameScenes.Loader);
    }

    /// <summary>An empty name field takes the given name, without the service's "#" suffix (which no name may hold).</summary>
    private void FillEmptyName(string? name)
    {
        if (IGN is null || IGN.Text.Length != 0 || string.IsNullOrEmpty(name)) return;
        int hash = name.IndexOf('#');
        IGN.Text = hash >= 0 ? name[..hash] : name;
        MainMenuController.Instance?.SaveIGN();
    }

    private void SetUser(string text)
    {
        if (UserUI is not null) UserUI.Text = text;
    }

    private void Busy(string status)
    {
        if (LoadingStatusUI is not null) LoadingStatusUI.Text = status;
        LoadingScreenUI?.SetActive(true);
    }

    private void Idle() => LoadingScreenUI?.SetActive(false);

    private static void Hide(Component? c) => c?.GameObject.SetActive(false);

    private static void Show(Component? c) => c?.GameObject.SetActive(true);

    private void ShowMessage(string text)
    {
        Debug.Log("Message: " + text);
        MessageShown?.Invoke(text);
        MessageBoxManager.Of(World)?.ShowMessage(text);
    }

    /// <summary>A failure for the debug console: its kind and the service's words, which never carry a token or a code.</summary>
    private static string Describe(Exception e) => e is OnlineException o ? $"{o.Reason}: {e.Message}" : $"{e.GetType().Name}: {e.Message}";
}
