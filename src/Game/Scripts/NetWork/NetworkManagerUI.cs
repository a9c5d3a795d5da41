using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.Utils;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.NetWork;

/// <summary>
/// The session controller: turns a press on solo, host or join into a running network game, and takes
/// the phone back to the menu when that game ends.
/// </summary>
public sealed partial class NetworkManagerUI : Component, IPlayerDataSource, IBotLevelling
{
    public const ushort DefaultPort = 9000;
    public const string Loopback = "127.0.0.1";

    /// <summary>Where a local-network host listens: every local address, so it is reached on each network and by loopback.</summary>
    public const string AllAddresses = "0.0.0.0";

    // Game settings, also filled by the online flows.
    public Dictionary<ulong, PlayerData> clientData = [];
    public short GameMinutes = 15;
    public byte GameMode;
    public byte BotCount;
    public bool IsQuickBattle;
    public byte MapSelected = 1;
    public bool BotLevelEnable;

    /// <summary>The bots' vision level the solo card chose for this match; 0 leaves it to the rank's suggestion.</summary>
    public float BotFovLevel;

    /// <summary>The build code sent and required in connection payloads, a release setting.</summary>
    public string BuildDate = BuildInfo.BuildDate;

    bool IBotLevelling.BotLevelEnable => BotLevelEnable;

    /// <summary>Most players a hosted match admits, the host included; the custom lobby's size.</summary>
    public int PlayerLimit = DefaultPlayerLimit;

    public const int DefaultPlayerLimit = 10;

    /// <summary>The port of every local and solo game.</summary>
    public ushort Port = DefaultPort;

    // Scene references.
    public GameObject? ServerSelection;
    public GameObject? MenuLocalSelection;
    public GameObject? MenuLocalHostSelection;
    public GameObject? IngameUI;
    public InputField? NameUI;
    public InputField? ServerLocalhost;
    public ListValueManager? GameModeInput;
    public InputField? LANGameMinute;
    public InputField? LANBotCountInput;
    public GameObject? aiSetup;
    public BotSpawner? botSpawner;
    public GameObject? LoadingScreenUI;
    public Label? LoadingStatusUI;
    public GameObject? LoadingCancellationButton;
    public GameObject? leafParticles;

    /// <summary>Where this phone's own address comes from; tests keep it on the loopback address.</summary>
    public Func<string> LocalAddress = GetLocalIPv4;

    private bool callbacksRegistered;

    /// <summary>The room code of the join under way, null for a host; set until the host admits this phone.</summary>
    private string? joiningCode;

    private NetworkManager Net => NetworkManager.Singleton ?? throw new InvalidOperationException("No network manager in this world.");

    protected override void Start()
    {
        RegisterCallbacks();
        RefreshIP();
        ResumeFailedJoin();
    }

    protected override void OnDestroy() => RemoveCallbacks();

    public void RefreshIP()
    {
        if (ServerLocalhost is not null) ServerLocalhost.Text = Encode(LocalAddress());
    }

    public PlayerData? GetPlayerData(ulong clientId) => clientData.GetValueOrDefault(clientId);

    public void SetPlayerTeam(int teamNumber)
    {
        var player = NetworkManager.Singleton?.LocalClient?.PlayerObject;
        player?.GetComponent<Health.Health>()?.SetTeamServerRpc((byte)teamNumber);
    }

    public static string Encode(string ip) => RoomCode.Encode(ip);
    public static string Decode(string code) => RoomCode.Decode(code);
    public static string Base36Encode(uint value) => RoomCode.Base36Encode(value);
    public static ulong Base36Decode(string input) => RoomCode.Base36Decode(input);

    /// <summary>Raised with every message this component shows the player.</summary>
    public event Action<string>? MessageShown;

    private void ShowMessage(string text, Action? onOk = null)
    {
        Debug.Log("Message: " + text);
        MessageShown?.Invoke(text);
        MessageBoxManager.Instance?.ShowMessage(text, onOk);
    }

    private void SetStatus(string text)
    {
        if (LoadingStatusUI is not null) LoadingStatusUI.Text = text;
    }

    /// <summary>Sets where the next start connects and, for a host, where it listens.</summary>
    private void SetTransport(string address, string? listenAddress) => Net.Transport?.SetConnectionData(address, Port, listenAddress);

    private void ShowStartError(Exception e)
    {
        Debug.Log(e.ToString());
        ServerSelection?.SetActive(true);
        IngameUI?.SetActive(false);
        LoadingScreenUI?.SetActive(false);
    }
}
