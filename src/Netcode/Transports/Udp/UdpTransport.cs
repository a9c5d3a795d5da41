using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Dunmarrow.Netcode.Transports.Udp;

/// <summary>
/// UDP through LiteNetLib in manual mode: no threads, and its timers (resends, pings, timeouts) run on the
/// game time handed to <see cref="Poll"/>.
/// </summary>
public sealed class UdpTransport : INetworkTransport, IBlocksAddresses
{
    /// <summary>Filters stray datagrams before a connection exists; not a secret.</summary>
    private const string ConnectionKey = "Dunmarrow";

    /// <summary>A long stall (a dragged window) must not read as seconds of silence from every peer.</summary>
    private const float MaxStepMilliseconds = 250;

    private const int ClosingRepeats = 4;
    private const float ClosingRepeatMs = 350;

    private readonly EventBasedNetListener events = new();
    private readonly Dictionary<ulong, NetPeer> peers = [];
    private readonly FloodGuard guard;
    private NetManager? manager;
    private ITransportListener? listener;

    public UdpTransport(PacketLayerBase? layer = null)
    {
        guard = new FloodGuard(layer, ConnectionKey);
        events.ConnectionRequestEvent += request =>
        {
            // Known from its acceptance on, so its first datagrams are not taken for a stranger's.
            if (request.AcceptIfKey(ConnectionKey) is { } accepted) guard.Know(accepted);
        };
        events.PeerConnectedEvent += peer =>
        {
            guard.Know(peer);
            peers[(ulong)peer.Id] = peer;
            listener?.OnConnected((ulong)peer.Id);
        };
        events.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            var data = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
            listener?.OnData((ulong)peer.Id, data, method == DeliveryMethod.Sequenced ? NetworkChannel.Sequenced : NetworkChannel.Reliable);
        };
        events.PeerDisconnectedEvent += OnPeerDisconnected;
        events.NetworkErrorEvent += (endPoint, error) => Log?.Invoke($"UDP error {error} from {endPoint}");
    }

    public string Address { get; private set; } = "127.0.0.1";
    public ushort Port { get; private set; } = 7777;

    /// <summary>Where the server binds; by default the address it is reached at.</summary>
    public string? ListenAddress { get; private set; }

    /// <summary>The port actually bound (useful when <see cref="Port"/> is 0: any free port).</summary>
    public int LocalPort => manager?.LocalPort ?? 0;

    public int DisconnectTimeoutMs { get; set; } = 5000;
    public int MaxConnectAttempts { get; set; } = 10;
    public int ReconnectDelayMs { get; set; } = 500;

    /// <summary>Packet size LiteNetLib plans with, before its packet layer adds its bytes; 0 keeps its default.</summary>
    internal int MtuOverride { get; init; }

    /// <summary>Where this transport's diagnostics go; the network manager points it at the world's log.</summary>
    public Action<string>? Log
    {
        get => guard.Log;
        set => guard.Log = value;
    }

    /// <summary>Datagrams dropped unread: from addresses with no connection here, or sent away.</summary>
    public long DatagramsDropped => guard.Dropped;

    public void Block(ulong connectionId, float seconds)
    {
        if (peers.TryGetValue(connectionId, out var peer)) guard.Block(peer, seconds);
    }

    public long BytesSent => manager?.Statistics.BytesSent ?? 0;
    public long BytesReceived => manager?.Statistics.BytesReceived ?? 0;
    public long PacketsSent => manager?.Statistics.PacketsSent ?? 0;
    public long PacketsReceived => manager?.Statistics.PacketsReceived ?? 0;

    public void SetConnectionData(string address, ushort port, string? listenAddress = null)
    {
        Address = address;
        Port = port;
        ListenAddress = listenAddress;
    }

    public bool StartServer()
    {
        if (!IPAddress.TryParse(ListenAddress ?? Address, out var bind) || bind.AddressFamily != AddressFamily.InterNetwork)
        {
            Log?.Invoke($"Cannot listen on \"{ListenAddress ?? Address}\": not an IPv4 address");
            return false;
        }
        return Start(m => m.StartInManualMode(bind, IPAddress.IPv6Loopback, Port));
    }

    public bool StartClient()
    {
        if (!Start(m => m.StartInManualMode(0))) return false;
        var peer = manager!.Connect(Address, Port, ConnectionKey);
        if (peer is null)
        {
            Log?.Invoke($"Cannot connect to {Address}:{Port}");
            Shutdown();
            return false;
        }
        // A client hears its server and nobody else.
        guard.Know(peer);
        // Known from the first attempt, so a failed attempt is reported like a lost connection.
        peers[(ulong)peer.Id] = peer;
        return true;
    }

    private bool Start(Func<NetManager, bool> start)
    {
        Shutdown();
        guard.Reset();
        var m = new NetManager(events, guard)
        {
            ChannelsCount = 2,
            AutoRecycle = true,
            EnableStatistics = true,
            IPv6Enabled = false,
            DisconnectTimeout = DisconnectTimeoutMs,
            MaxConnectAttempts = MaxConnectAttempts,
            ReconnectDelay = ReconnectDelayMs,
            MtuOverride = MtuOverride,
        };
        bool started;
        using (UdpLog.Route(this)) started = start(m);
        if (!started)
        {
            Log?.Invoke($"UDP transport could not start on {ListenAddress ?? Address}:{Port}");
            m.Stop();
            return false;
        }
        manager = m;
        return true;
    }

    public void Poll(float elapsedSeconds, ITransportListener listener)
    {
        if (manager is null) return;
        this.listener = listener;
        guard.Advance(elapsedSeconds);
        using (UdpLog.Route(this))
        {
            manager.ManualUpdate(Math.Clamp(elapsedSeconds * 1000f, 0, MaxStepMilliseconds));
            manager.PollEvents();
        }
        this.listener = null;
    }

    public void Send(ulong connectionId, ReadOnlySpan<byte> data, NetworkChannel channel)
    {
        if (!peers.TryGetValue(connectionId, out var peer)) return;
        if (channel == NetworkChannel.Sequenced) peer.Send(data, 1, DeliveryMethod.Sequenced);
        else peer.Send(data, 0, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Sends an empty connectionless message through the packet layer, which decides what it becomes.</summary>
    internal void SendUnconnected(IPEndPoint to)
    {
        if (manager is null) return;
        using (UdpLog.Route(this)) manager.SendUnconnectedMessage(ReadOnlySpan<byte>.Empty, to);
    }

    public void Flush()
    {
        if (manager is null) return;
        using (UdpLog.Route(this)) manager.ManualUpdate(0);
    }

    public void Disconnect(ulong connectionId, ReadOnlySpan<byte> closingData)
    {
        if (manager is null || !peers.Remove(connectionId, out var peer)) return;
        manager.DisconnectPeer(peer, closingData);
    }

    public void Shutdown()
    {
        if (manager is null) return;
        var m = manager;
        manager = null;
        peers.Clear();
        using (UdpLog.Route(this))
        {
            // A closing packet is repeated while unanswered; send them and run a few of those repeats now, so
            // one lost datagram does not turn "the host left" into a timeout on the other side. Stop alone
            // closes the socket before its closing packets leave.
            m.DisconnectAll();
            for (int i = 0; i < ClosingRepeats; i++) m.ManualUpdate(ClosingRepeatMs);
            m.Stop(true);
        }
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        guard.Forget(peer);
        // Our own Disconnect already forgot the peer; nothing to report then.
        if (!peers.Remove((ulong)peer.Id)) return;
        var data = info.AdditionalData is { AvailableBytes: > 0 } extra
            ? extra.RawData.AsSpan(extra.Position, extra.AvailableBytes)
            : ReadOnlySpan<byte>.Empty;
        var cause = info.Reason switch
        {
            DisconnectReason.RemoteConnectionClose => DisconnectCause.Closed,
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            _ => DisconnectCause.ConnectFailed,
        };
        listener?.OnDisconnected((ulong)peer.Id, cause, data);
    }
}
