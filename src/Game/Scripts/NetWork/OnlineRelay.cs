using Dunmarrow.Contracts.Lobbies;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Transports.Relay;
using Dunmarrow.Online;

namespace Dunmarrow.Game.NetWork;

/// <summary>
/// Online matchmaking over the lobby and relay services: the waiting-room and instant quick battles,
/// custom lobbies, and the upkeep of the lobby this phone is in.
/// </summary>
public sealed partial class OnlineRelay : Component
{
    public const string JoinCodeKey = "RelayKey";
    public const string BuildDateKey = "BuildDateKey";
    public const string GameModeKey = "GameMode";
    public const string GameStatusKey = "GameStatus";

    public static OnlineRelay? Instance => Singleton<OnlineRelay>.Instance;

    /// <summary>The build code, a release setting; phones of another build never share a match.</summary>
    public string BuildDate = BuildInfo.BuildDate;

    public bool isAuthenticated;
    public string playerId = "";
    public byte botCount;
    public Lobby? hostLobby;
    public Lobby? joinedLobby;
    public Lobby? TempLobby;
    public float heatbeatTimer;
    public float updateLobbyTimer;
    public float MinWaitingTime;
    public float MaxHostWaitingTime = 20;
    public float MaxClientWaitingTime = 15;
    public float TotalWaitingTime;
    public bool isOnlineBattle;
    public bool gameStarted;
    public bool lobbyCreationRequested;
    public RelayTransport? networkTransport;

    // Scene references.
    public GameObject? LoadingScreenUI;
    public Label? LoadingStatusUI;
    public GameObject? LoadingCancellationButton;
    public Label? BuildUI;
    public InputField? IGN;
    public GameObject? ServerMenu;
    public GameObject? IngameMenu;
    public GameObject? aiSetup;

    private readonly FrameContext frameContext = new();
    private INetworkTransport? transportBefore;
    private int callsInFlight;

    /// <summary>Service calls not yet answered on the main thread; tests wait for none before the next frame.</summary>
    public int CallsInFlight => callsInFlight;

    /// <summary>Raised with every message this component shows the player.</summary>
    public event Action<string>? MessageShown;

    /// <summary>The back end, once the program knows where it is; null while online play is off.</summary>
    public OnlineServices? Services => World.Instances.Get<OnlineServices>() ?? World.Instances.Get<OnlineServicesStartup>()?.Current;

    private NetworkManager Net => NetworkManager.Singleton ?? throw new InvalidOperationException("No network manager in this world.");

    private static NetworkManagerUI Session => GameObject.FindObjectOfType<NetworkManagerUI>(includeInactive: true)
        ?? throw new InvalidOperationException("No session controller in the scene.");

    protected override void Awake()
    {
        Singleton<OnlineRelay>.Instance = this;
        World.Closing += OnApplicationQuit;
    }

    protected override void Start()
    {
        if (BuildUI is not null) BuildUI.Text = "BUILD : " + BuildDate;
        GetLobbyName();
        CreateLobbyButton?.OnClick.AddListener(CreateLobby);
        networkTransport = new RelayTransport { Log = World.Log.Write };
    }

    protected override void OnDestroy()
    {
        World.Closing -= OnApplicationQuit;
        // A later local or solo game talks plain UDP again.
        if (NetworkManager.Singleton is { IsListening: false } net && net.Transport == networkTransport && transportBefore is not null)
            net.Transport = transportBefore;
        World.Instances.Clear(this);
    }

    protected override void Update()
    {
        frameContext.Drain();
        using var _ = frameContext.Enter();
        HandleLobbyHeartbeat();
        if (!isOnlineBattle) return;
        HandleLobbyUpdate();
        if (isAuthenticated && !gameStarted) HandleLobbyFinder();
    }

    /// <summary>A quick battle is being looked for, or this phone is in a lobby: what the overlay's cancel ends.</summary>
    public bool IsMatchmaking => isOnlineBattle || joinedLobby is not null || hostLobby is not null;

    /// <summary>Runs answers that arrived since the last frame; tests call it while they wait.</summary>
    public void Pump() => frameContext.Drain();

    /// <summary>Whether a signed-in account is there, once the services are up; remembers its id.</summary>
    public async Task<bool> Authenticate()
    {
        using var _ = frameContext.Enter();
        try
        {
            // With online play off there is nobody to be signed in to: that is an answer, not a failure.
            if (await ServicesWhenReady() is not { } services)
            {
                Debug.Log("Sign-in check: online services are off; signed out");
                isAuthenticated = false;
                return false;
            }
            var auth = services.Authentication;
            isAuthenticated = auth.IsSignedIn && auth.PlayerId is not null;
            if (isAuthenticated) playerId = auth.PlayerId!;
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
        }
        return isAuthenticated;
    }

    /// <summary>Waits for a service that is still starting; null when there is none.</summary>
    private async Task<OnlineServices?> ServicesWhenReady()
    {
        if (World.Instances.Get<OnlineServices>() is { } set) return set;
        if (World.Instances.Get<OnlineServicesStartup>() is not { } startup) return null;
        return await Ask(startup.Services);
    }

    /// <summary>Makes the awaits of a caller resume on the main thread, as this component's own do.</summary>
    public FrameContext.Scope OnMainThread() => frameContext.Enter();

    /// <summary>The reason shown after "Reason : ": the service's reason name, or empty for other failures.</summary>
    public static string FailureReason(Exception e) => e switch
    {
        LobbyServiceException lobby => lobby.Reason,
        RelayServiceException relay => relay.Reason,
        _ => "",
    };

    private OnlineServices RequireServices() => Services ?? throw new OnlineException("ServiceUnavailable", "Online services are off.", 0);

    /// <summary>Awaits a service call, counted while its answer has not reached the main thread.</summary>
    private async Task<T> Ask<T>(Task<T> call)
    {
        callsInFlight++;
        try { return await call; }
        finally { callsInFlight--; }
    }

    private async Task Ask(Task call)
    {
        callsInFlight++;
        try { await call; }
        finally { callsInFlight--; }
    }

    private void ShowMessage(string text)
    {
        Debug.Log("Message: " + text);
        MessageShown?.Invoke(text);
        MessageBoxManager.Instance?.ShowMessage(text);
    }

    private void SetStatus(string text)
    {
        if (LoadingStatusUI is not null) LoadingStatusUI.Text = text;
    }

    /// <summary>The start menu back and the in-match interface and overlay hidden.</summary>
    private void ShowStartMenu()
    {
        IngameMenu?.SetActive(false);
        ServerMenu?.SetActive(true);
        LoadingScreenUI?.SetActive(false);
    }

    private void ShowStarting()
    {
        SetStatus("Game Starting...");
        ServerMenu?.SetActive(false);
        IngameMenu?.SetActive(true);
    }

    private void ResetMatchmaking()
    {
        joinedLobby = hostLobby = null;
        isOnlineBattle = gameStarted = lobbyCreationRequested = false;
        MaxHostWaitingTime = 20;
        MaxClientWaitingTime = 15;
    }

    private string PlayerName => IGN?.Text ?? "";

    /// <summary>The quick battles send the name as typed; custom lobbies send it without commas.</summary>
    private byte[] Payload(bool removeCommas) => removeCommas
        ? ConnectionPayload.For(PlayerName, BuildDate).ToBytes()
        : new ConnectionPayload { password = BuildDate, playerName = PlayerName }.ToBytes();

    private static string Value(Lobby lobby, string key) => lobby.Data.TryGetValue(key, out var entry) ? entry.Value ?? "" : "";

    private void OnApplicationQuit()
    {
        try
        {
            // The program ends now: the lobby call is waited for briefly instead of resuming next frame,
            // and so is one already on its way (the network's own goodbye leaves the lobby first).
            if (joinedLobby is { } lobby && Services is { } services)
            {
                var call = lobby.HostId == playerId
                    ? services.Lobbies.DeleteLobbyAsync(lobby.Id)
                    : services.Lobbies.RemovePlayerAsync(lobby.Id, playerId);
                call.Wait(TimeSpan.FromSeconds(2));
                joinedLobby = null;
            }
            else if (leaving is { IsCompleted: false } pending)
                pending.Wait(TimeSpan.FromSeconds(2));
        }
        catch (Exception e)
        {
            Debug.Log(AlreadyGone(e) ? "Lobby already gone" : e.ToString());
        }
        Debug.Log("App closing @" + Time.GameTime);
    }
}
