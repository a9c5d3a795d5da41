using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Dunmarrow.Netcode.Transports.Udp;

/// <summary>
/// UDP through LiteNetLib, driven by a thread of its own (<see cref="UdpLink"/>): the socket is read and
/// packets leave there, while the game thread only hands over what it sends and takes, in
/// <see cref="Poll"/>, what arrived by then. LiteNetLib's timers still run on the game time handed to
/// <see cref="Poll"/>. A flood of datagrams costs that thread, not the game's frame.
/// </summary>
public sealed class UdpTransport : INetworkTransport, IBlocksAddresses
{
    /// <summary>Filters stray datagrams before a connection exists; not a secret.</summary>
    internal const string ConnectionKey = "Dunmarrow";

    /// <summary>Datagrams read in one round at most: a flood of 50,000 a second is about 50 a millisecond.</summary>
    public const int MaxDatagramsPerPoll = 4096;

    private readonly PacketLayerBase? layer;
    private readonly Handoff<UdpCommand> commands = new();
    private readonly Handoff<UdpEvent> reports = new();
    private FloodGuard guard;
    private UdpLink? link;

    public UdpTransport(PacketLayerBase? layer = null)
    {
        this.layer = layer;
        guard = new FloodGuard(layer, ConnectionKey);
    }

    public string Address { get; private set; } = "127.0.0.1";
    public ushort Port { get; private set; } = 7777;

    /// <summary>Where the server binds; by default the address it is reached at.</summary>
    public string? ListenAddress { get; private set; }

    /// <summary>The port actually bound (useful when <see cref="Port"/> is 0: any free port).</summary>
    public int LocalPort => link?.Manager.LocalPort ?? 0;

    public int DisconnectTimeoutMs { get; set; } = 5000;
    public int MaxConnectAttempts { get; set; } = 10;
    public int ReconnectDelayMs { get; set; } = 500;

    /// <summary>Packet size LiteNetLib plans with, before its packet layer adds its bytes; 0 keeps its default.</summary>
    internal int MtuOverride { get; init; }

    /// <summary>Where this transport's diagnostics go (on the game thread); the network manager points it at the world's log.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>A diagnostic line from either thread, written to <see cref="Log"/> on the game thread.</summary>
    internal void Report(string line)
    {
        if (link is { } running) running.Report(line);
        else Log?.Invoke(line);
    }

    /// <summary>Bytes allocated on the transport's own thread since it started (0 when not running).</summary>
    public long ThreadAllocatedBytes => link?.AllocatedBytes ?? 0;

    /// <summary>Datagrams dropped unread: from addresses with no connection here, or sent away.</summary>
    public long DatagramsDropped => guard.Dropped;

    public void Block(ulong connectionId, float seconds) =>
        commands.Add(new UdpCommand { Kind = UdpCommand.Kinds.Block, Connection = connectionId, Seconds = seconds });

    public long BytesSent => link?.Manager.Statistics.BytesSent ?? 0;
    public long BytesReceived => link?.Manager.Statistics.BytesReceived ?? 0;
    public long PacketsSent => link?.Manager.Statistics.PacketsSent ?? 0;
    public long PacketsReceived => link?.Manager.Statistics.PacketsReceived ?? 0;

    public void SetConnectionData(string address, ushort port, string? listenAddress = null)
    {
        Address = address;
        Port = port;
        ListenAddress = listenAddress;
    }

    public bool StartServer() => StartServer(greet: null);

    /// <summary>
    /// Starts listening; <paramref name="greet"/>, when given, is sent an empty connectionless message
    /// before the transport's thread runs, so a relay knows the host before any client can ask for it.
    /// </summary>
    internal bool StartServer(IPEndPoint? greet)
    {
        if (!IPAddress.TryParse(ListenAddress ?? Address, out var bind) || bind.AddressFamily != AddressFamily.InterNetwork)
        {
            Log?.Invoke($"Cannot listen on \"{ListenAddress ?? Address}\": not an IPv4 address");
            return false;
        }
        if (Prepare(m => m.StartInManualMode(bind, IPAddress.IPv6Loopback, Port)) is not { } started) return false;
        if (greet is not null)
            using (UdpLog.Route(this)) started.Manager.SendUnconnectedMessage(ReadOnlySpan<byte>.Empty, greet);
        started.Start();
        return true;
    }

    public bool StartClient()
    {
        if (Prepare(m => m.StartInManualMode(0)) is not { } started) return false;
        var peer = started.Manager.Connect(Address, Port, ConnectionKey);
        if (peer is null)
        {
            Log?.Invoke($"Cannot connect to {Address}:{Port}");
            Shutdown();
            return false;
        }
        // Known from the first attempt, so a failed attempt is reported like a lost connection; and a
        // client hears its server and nobody else.
        started.Add(peer);
        started.Start();
        return true;
    }

    /// <summary>A started manager and its link, not yet running its thread; null when the socket cannot be had.</summary>
    private UdpLink? Prepare(Func<NetManager, bool> start)
    {
        Shutdown();
        guard = new FloodGuard(layer, ConnectionKey);
        var events = new EventBasedNetListener();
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
            MaxPacketPerManualReceive = MaxDatagramsPerPoll,
        };
        var started = new UdpLink(this, m, events, guard, commands, reports);
        guard.Log = started.Report;
        bool ok;
        using (UdpLog.Route(this)) ok = start(m);
        if (!ok)
        {
            Log?.Invoke($"UDP transport could not start on {ListenAddress ?? Address}:{Port}");
            m.Stop();
            return null;
        }
        DrainStale();
        link = started;
        return started;
    }

    /// <summary>A long stall (a dragged window) must not read as seconds of silence from every peer.</summary>
    private const float MaxStepMilliseconds = 250;

    public void Poll(float elapsedSeconds, ITransportListener listener)
    {
        if (link is not { } polled) return;
        polled.AwaitKick();
        polled.Advance(Math.Clamp(elapsedSeconds * 1000f, 0, MaxStepMilliseconds));
        polled.Kick();
        var arrived = reports.Take();
        for (int i = 0; i < arrived.Count; i++)
        {
            var e = arrived[i];
            try
            {
                switch (e.Kind)
                {
                    case UdpEvent.Kinds.Connected: listener.OnConnected(e.Connection); break;
                    case UdpEvent.Kinds.Data: listener.OnData(e.Connection, e.Buffer.AsSpan(0, e.Length), e.Channel); break;
                    case UdpEvent.Kinds.Disconnected: listener.OnDisconnected(e.Connection, e.Cause, e.Buffer.AsSpan(0, e.Length)); break;
                    case UdpEvent.Kinds.Log: Log?.Invoke(e.Line!); break;
                }
            }
            finally
            {
                UdpBuffers.Return(e.Buffer);
            }
            // The listener may have shut the transport down (or started it anew): what is left belongs to a finished game.
            if (link != polled) break;
        }
    }

    public void Send(ulong connectionId, ReadOnlySpan<byte> data, NetworkChannel channel)
    {
        if (link is null) return;
        commands.Add(new UdpCommand { Kind = UdpCommand.Kinds.Send, Connection = connectionId, Buffer = UdpBuffers.Copy(data), Length = data.Length, Channel = channel });
    }

    /// <summary>Sends an empty connectionless message through the packet layer, which decides what it becomes.</summary>
    internal void SendUnconnected(IPEndPoint to)
    {
        if (link is null) return;
        commands.Add(new UdpCommand { Kind = UdpCommand.Kinds.Unconnected, To = to });
        link.Wake();
    }

    /// <summary>Has what <see cref="Send"/> queued leave now rather than at the thread's next round.</summary>
    public void Flush() => link?.Kick();

    public void Disconnect(ulong connectionId, ReadOnlySpan<byte> closingData)
    {
        if (link is null) return;
        commands.Add(new UdpCommand { Kind = UdpCommand.Kinds.Disconnect, Connection = connectionId, Buffer = UdpBuffers.Copy(closingData), Length = closingData.Length });
        link.Wake();
    }

    public void Shutdown()
    {
        if (link is null) return;
        var stopping = link;
        link = null;
        stopping.Stop();
        DrainStale();
    }

    /// <summary>What a finished game left in the hand-overs is let go; its last log lines are still written.</summary>
    private void DrainStale()
    {
        foreach (var e in reports.Take())
        {
            if (e.Kind == UdpEvent.Kinds.Log) Log?.Invoke(e.Line!);
            UdpBuffers.Return(e.Buffer);
        }
        foreach (var c in commands.Take()) UdpBuffers.Return(c.Buffer);
    }
}
