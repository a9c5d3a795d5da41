using System.Net;
using System.Net.Sockets;
using Dunmarrow.Contracts.Relay;
using Dunmarrow.Netcode.Transports.Udp;

namespace Dunmarrow.Netcode.Transports.Relay;

/// <summary>
/// The UDP transport reaching its peers through a relay node: the same LiteNetLib connection (reliable and
/// sequenced channels, disconnect reasons, timeouts) under a packet layer that speaks the relay's datagrams.
/// The host and the clients start from the <see cref="RelayServerData"/> of their allocation. Game data
/// travels on channels the relay binds on request; each poll sends the hellos and binds that are due.
/// </summary>
public sealed class RelayTransport : INetworkTransport
{
    /// <summary>How often the host tells the relay where it is, so clients can reach it before any of them has.</summary>
    private const float HelloSeconds = 1f;

    /// <summary>LiteNetLib's starting packet size; the relay header goes on top, so payloads get the room they get over plain UDP.</summary>
    private const int PlainUdpMtu = 1024;

    private readonly RelayLayer layer = new();
    private readonly List<ushort> dueBinds = [];
    private readonly UdpTransport udp;
    private RelayServerData? serverData;
    private string? listenAddress;
    private float sinceHello;

    public RelayTransport() => udp = new UdpTransport(layer) { MtuOverride = PlainUdpMtu };

    /// <summary>The relay node's address (IP or host name).</summary>
    public string Address { get; private set; } = "";
    public ushort Port { get; private set; }

    public int DisconnectTimeoutMs { get => udp.DisconnectTimeoutMs; set => udp.DisconnectTimeoutMs = value; }
    public int MaxConnectAttempts { get => udp.MaxConnectAttempts; set => udp.MaxConnectAttempts = value; }
    public int ReconnectDelayMs { get => udp.ReconnectDelayMs; set => udp.ReconnectDelayMs = value; }

    public Action<string>? Log { get => udp.Log; set => udp.Log = value; }

    public long BytesSent => udp.BytesSent;
    public long BytesReceived => udp.BytesReceived;
    public long PacketsSent => udp.PacketsSent;
    public long PacketsReceived => udp.PacketsReceived;

    /// <summary>Datagrams this end refused: not from its relay, forged, replayed or for someone else.</summary>
    public long Refused => layer.Refused;

    /// <summary>The allocation to use at the next start; also sets the relay's address and port.</summary>
    public void SetRelayServerData(RelayServerData data)
    {
        serverData = data;
        Address = data.Address;
        Port = (ushort)data.Port;
    }

    /// <summary>Where the relay node is; <paramref name="listenAddress"/> is the local address a host binds (any by default).</summary>
    public void SetConnectionData(string address, ushort port, string? listenAddress = null)
    {
        Address = address;
        Port = port;
        this.listenAddress = listenAddress;
    }

    public bool StartServer()
    {
        if (!Prepare(host: true)) return false;
        string bind = listenAddress ?? IPAddress.Any.ToString();
        udp.SetConnectionData(bind, 0, bind);
        sinceHello = 0;
        return udp.StartServer(greet: RelayEndPoints.Relay);
    }

    public bool StartClient()
    {
        if (!Prepare(host: false)) return false;
        udp.SetConnectionData(RelayEndPoints.HostAddress, RelayEndPoints.HostPort);
        return udp.StartClient();
    }

    private bool Prepare(bool host)
    {
        udp.Shutdown();
        if (serverData is not { } data)
        {
            Log?.Invoke("No relay allocation is set; cannot start over the relay");
            return false;
        }
        if (data.IsHost != host || (data.IsHost ? data.ConnectionId != RelayKeys.HostConnectionId : data.ConnectionId is 0 or > RelayDatagram.MaxConnectionId))
        {
            Log?.Invoke(host ? "This relay allocation is not a host's; cannot host with it" : "This relay allocation is not a client's; cannot join with it");
            return false;
        }
        if (ResolveRelay() is not { } relay) return false;
        // A nonce base, not game time: a restart with the same key must start above what was sent before.
        layer.Begin(data, relay, RelayDatagram.FirstSequence(TimeProvider.System.GetUtcNow()));
        sinceHello = 0;
        return true;
    }

    private IPEndPoint? ResolveRelay()
    {
        try
        {
            var address = IPAddress.TryParse(Address, out var parsed)
                ? parsed
                : Dns.GetHostAddresses(Address).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
            if (address is { AddressFamily: AddressFamily.InterNetwork } && Port != 0) return new IPEndPoint(address, Port);
            Log?.Invoke($"Cannot reach the relay at \"{Address}\" port {Port}: no IPv4 address");
        }
        catch (SocketException e)
        {
            Log?.Invoke($"Cannot reach the relay at \"{Address}\": {e.SocketErrorCode}");
        }
        return null;
    }

    public void Poll(float elapsedSeconds, ITransportListener listener)
    {
        udp.Poll(elapsedSeconds, listener);
        if (serverData is null) return;
        sinceHello += elapsedSeconds;
        if ((serverData.IsHost && sinceHello >= HelloSeconds) || layer.Channels.WantsFreshHello) SayHello();
        layer.Channels.DueBinds(dueBinds);
        foreach (ushort peer in dueBinds) udp.SendUnconnected(RelayEndPoints.BindOf(peer));
        dueBinds.Clear();
    }

    private void SayHello()
    {
        sinceHello = 0;
        udp.SendUnconnected(RelayEndPoints.Relay);
    }

    public void Send(ulong connectionId, ReadOnlySpan<byte> data, NetworkChannel channel) => udp.Send(connectionId, data, channel);

    public void Flush() => udp.Flush();

    public void Disconnect(ulong connectionId, ReadOnlySpan<byte> closingData) => udp.Disconnect(connectionId, closingData);

    public void Shutdown()
    {
        udp.Shutdown();
        if (layer.Refused > 0) Log?.Invoke($"The relay transport refused {layer.Refused} datagrams that were not its relay's, were forged or were repeats");
        layer.End();
    }
}
