using Dunmarrow.Engine;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

/// <summary>
/// The replication layer of one world. Each frame it reads the transport before any component runs and
/// sends changed values, synchroniser samples and queued messages after the last after-frame callback.
/// </summary>
public sealed partial class NetworkManager : IFrameSystem, ITransportListener
{
    public const ulong ServerClientId = 0;

    private readonly Dictionary<ulong, RemotePeer> peers = [];
    private readonly Dictionary<ulong, NetworkClient> clients = [];
    private readonly List<NetworkClient> clientList = [];
    private readonly List<ulong> clientIds = [];
    /// <summary>
    /// Objects a match is expected to hold at once at most; the tables of spawned objects are made this large
    /// up front, so a busy moment late in a match (many thrown items at once) does not grow them.
    /// </summary>
    public const int ExpectedObjects = 256;

    private readonly Dictionary<ulong, NetworkObject> spawned = new(ExpectedObjects);
    private readonly List<NetworkObject> spawnOrder = new(ExpectedObjects);
    private readonly List<NetworkVariableBase> dirty = [];
    private readonly NetWriter scratch = new(1024);
    private readonly NetReader reader = new();
    private byte[] receiveBuffer = new byte[2048];
    private RemotePeer? server;
    private bool polling;
    private bool transportStopPending;
    private ulong nextObjectId = 1;
    private int nextSpawnOrder;
    private double startedAt;

    public NetworkManager(World world)
    {
        World = world;
        world.Instances.Set(this);
        world.Systems.Add(this);
        // Leaving the program leaves the game, as the leave button does: peers hear of it at once.
        world.Closing += () => Shutdown();
    }

    /// <summary>The manager of the current world.</summary>
    public static NetworkManager? Singleton => Singleton<NetworkManager>.Instance;

    public World World { get; }
    public NetworkConfig NetworkConfig { get; } = new();

    /// <summary>The transport of the next start (UDP, in-memory, or a relay).</summary>
    public INetworkTransport? Transport { get; set; }

    public bool IsListening { get; private set; }
    public bool IsServer { get; private set; }
    public bool IsClient { get; private set; }
    public bool IsHost => IsServer && IsClient;

    /// <summary>A client that has been admitted and has received the current state.</summary>
    public bool IsConnectedClient { get; private set; }

    public ulong LocalClientId { get; private set; }

    /// <summary>The local phone as a client (its player object); null on a server without a local player.</summary>
    public NetworkClient? LocalClient { get; private set; }

    /// <summary>Admitted clients (the host's own first) in the order they joined. On a client, only itself.</summary>
    public IReadOnlyDictionary<ulong, NetworkClient> ConnectedClients => clients;
    public IReadOnlyList<NetworkClient> ConnectedClientsList => clientList;
    public IReadOnlyList<ulong> ConnectedClientsIds => clientIds;

    public IReadOnlyDictionary<ulong, NetworkObject> SpawnedObjects => spawned;

    /// <summary>The spawned objects in the order they were spawned here; walked by index, it allocates nothing.</summary>
    public IReadOnlyList<NetworkObject> SpawnedObjectsList => spawnOrder;

    /// <summary>Why this phone was refused or sent away, once it has been.</summary>
    public string DisconnectReason { get; private set; } = "";

    /// <summary>Whether the host itself refused this phone or sent it away (with <see cref="DisconnectReason"/>), rather than the connection failing.</summary>
    public bool SentAwayByHost { get; private set; }

    /// <summary>Decides every join request, the host's own included, when <see cref="NetworkConfig.ConnectionApproval"/> is on.</summary>
    public Action<ConnectionApprovalRequest, ConnectionApprovalResponse>? ConnectionApprovalCallback { get; set; }

    public event Action? OnServerStarted;

    /// <summary>On the host for every admitted client; on a client for its own id, once it has the current state.</summary>
    public event Action<ulong>? OnClientConnectedCallback;

    /// <summary>
    /// On the host for every client that leaves. On a client: its own id when its connection fails, is
    /// refused or drops; <see cref="ServerClientId"/> when the host goes away.
    /// </summary>
    public event Action<ulong>? OnClientDisconnectCallback;

    /// <summary>After the server stopped; true when it was a host.</summary>
    public event Action<bool>? OnServerStopped;

    /// <summary>The transport could not start or failed while running.</summary>
    public event Action? OnTransportFailure;

    internal NetWriter RpcWriter => scratch;

    /// <summary>Game time of this world, the base of every network clock.</summary>
    private double Now => World.Time.GameTimeExact;

    public bool StartHost() => Start(server: true, client: true);
    public bool StartServer() => Start(server: true, client: false);
    public bool StartClient() => Start(server: false, client: true);

    private bool Start(bool server, bool client)
    {
        using var _ = World.Enter();
        if (IsListening)
        {
            Log("The network is already running; shut it down before starting again");
            return false;
        }
        if (Transport is null)
        {
            Log("No transport is set; cannot start the network");
            return false;
        }
        ResetState();
        DisconnectReason = "";
        SentAwayByHost = false;
        if (Transport is Transports.Udp.UdpTransport udp) udp.Log ??= Log;
        if (Transport is Transports.Relay.RelayTransport relay) relay.Log ??= Log;
        bool started;
        try
        {
            started = server ? Transport.StartServer() : Transport.StartClient();
        }
        catch (Exception e)
        {
            Log($"Transport start failed: {e.Message}");
            started = false;
        }
        if (!started)
        {
            Log(server ? "Could not start listening" : "Could not start connecting");
            Raise(OnTransportFailure, nameof(OnTransportFailure));
            return false;
        }
        IsListening = true;
        IsServer = server;
        IsClient = client;
        startedAt = Now;
        if (server) StartServing(client);
        else clock.Reset();
        // The host's own request may have been refused, which ends the start.
        return IsListening;
    }

    private void StartServing(bool withLocalClient)
    {
        LocalClientId = ServerClientId;
        SpawnSceneObjects();
        if (withLocalClient) ApproveLocalHost();
        if (!IsListening) return;
        Raise(OnServerStarted, nameof(OnServerStarted));
        if (withLocalClient && LocalClient is not null) Raise(OnClientConnectedCallback, ServerClientId, "OnClientConnectedCallback");
    }

    /// <summary>
    /// Stops the network game. Queued messages go out first unless <paramref name="discardMessageQueue"/>;
    /// every phone connected to a host sees the host leave.
    /// </summary>
    public void Shutdown(bool discardMessageQueue = false)
    {
        if (!IsListening) return;
        using var _ = World.Enter();
        bool wasServer = IsServer, wasHost = IsHost;
        if (!discardMessageQueue) FlushAll();
        var code = wasServer ? CloseCode.HostShutdown : CloseCode.ClientLeft;
        foreach (var peer in peers.Values) Transport!.Disconnect(peer.TransportId, [(byte)code]);
        StopLocal();
        if (wasServer) Raise(OnServerStopped, wasHost, nameof(OnServerStopped));
    }

    /// <summary>Sends a client away with a reason (host only).</summary>
    public void DisconnectClient(ulong clientId, string reason = "")
    {
        if (!IsServer || clientId == ServerClientId) return;
        var peer = FindPeerOfClient(clientId);
        if (peer is null) return;
        using var _ = World.Enter();
        SendBatches(peer);
        Close(peer, CloseCode.Kicked, reason);
        ClientLeft(peer);
    }

    /// <summary>Ends everything on this phone: despawns, forgets peers, stops the transport.</summary>
    private void StopLocal()
    {
        IsListening = false;
        DespawnAllLocally();
        peers.Clear();
        server = null;
        if (polling) transportStopPending = true;
        else Transport?.Shutdown();
        ResetState();
    }

    private void ResetState()
    {
        IsServer = IsClient = IsConnectedClient = false;
        LocalClientId = 0;
        LocalClient = null;
        clients.Clear();
        clientList.Clear();
        clientIds.Clear();
        dirty.Clear();
        nextObjectId = 1;
        nextSpawnOrder = 0;
        ResetSync();
    }

    void IFrameSystem.BeginFrame()
    {
        if (!IsListening || Transport is null) return;
        polling = true;
        try
        {
            Transport.Poll(World.Time.DeltaTime, this);
        }
        catch (Exception e)
        {
            Log($"Transport failed: {e}");
            polling = false;
            FailTransport();
            return;
        }
        polling = false;
        if (transportStopPending)
        {
            transportStopPending = false;
            Transport.Shutdown();
            return;
        }
        if (!IsListening) return;
        try
        {
            if (IsServer) SendAwayMisbehaving();
            if (IsServer) CheckApprovals();
            UpdateClock();
            ApplySamples();
        }
        catch (Exception e)
        {
            Log($"Network frame failed: {e}");
        }
    }

    void IFrameSystem.EndFrame()
    {
        if (!IsListening || Transport is null) return;
        if (IsServer) SendAwayMisbehaving();
        try
        {
            SendSamples(World.Time.DeltaTime);
        }
        catch (Exception e)
        {
            // A fault in one synchroniser must not take the connection down with it.
            Log($"Sending synchroniser samples failed: {e}");
        }
        try
        {
            FlushAll();
        }
        catch (Exception e)
        {
            Log($"Transport failed: {e}");
            FailTransport();
        }
    }

    private void FailTransport()
    {
        bool wasServer = IsServer, wasHost = IsHost;
        StopLocal();
        Raise(OnTransportFailure, nameof(OnTransportFailure));
        if (wasServer) Raise(OnServerStopped, wasHost, nameof(OnServerStopped));
    }

    internal void Log(string line) => World.Log.Write(line);

    private void Raise(Action? handler, string name)
    {
        if (handler is null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log($"{name} handler: {e}"); }
        }
    }

    private void Raise<T>(Action<T>? handler, T arg, string name)
    {
        if (handler is null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception e) { Log($"{name} handler: {e}"); }
        }
    }
}
