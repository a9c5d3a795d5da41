using System.Net;
using System.Net.Sockets;
using Dunmarrow.Contracts.Relay;
using Dunmarrow.Services.Relay;

namespace Dunmarrow.Relay.Bench;

/// <summary>
/// One end of an allocation on its own loopback socket, doing what a real end does per datagram: writing
/// and sealing the header on the way out, checking tag and sequence on the way in. Allocates nothing per datagram.
/// </summary>
public sealed class BenchEnd : IDisposable
{
    private readonly RelayTagger tagger;
    private readonly ReplayWindow inbound = new();
    private readonly SocketAddress relay;
    private readonly Guid allocation;
    private readonly ushort id;
    private readonly byte[] sendBuffer = new byte[2048];
    private ulong nextSequence = RelayDatagram.FirstSequence(DateTimeOffset.UtcNow);

    public BenchEnd(RelayAllocationKeys keys, ushort id, IPEndPoint relayEndPoint)
    {
        allocation = keys.AllocationId;
        this.id = id;
        tagger = new RelayTagger(RelayKeys.ConnectionKey(keys.Key, id));
        relay = relayEndPoint.Serialize();
        Socket.ReceiveBufferSize = 4 << 20;
        Socket.SendBufferSize = 4 << 20;
        Socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
    }

    public Socket Socket { get; } = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);

    public void Hello() => Send(RelayDatagramKind.Hello, 0, []);

    /// <summary>Says hello from each host until the relay has heard them all, as a real host repeats its hello.</summary>
    public static void Greet(RelayNode node, IReadOnlyList<BenchEnd> hosts)
    {
        long expected = node.Statistics.Hellos + hosts.Count;
        foreach (var host in hosts) host.Hello();
        for (int wait = 1; node.Statistics.Hellos < expected; wait++)
        {
            Thread.Sleep(1);
            if (wait % 250 == 0) foreach (var host in hosts) host.Hello();
        }
    }

    public void Send(ushort peer, ReadOnlySpan<byte> payload) => Send(RelayDatagramKind.ToRelay, peer, payload);

    private void Send(RelayDatagramKind kind, ushort peer, ReadOnlySpan<byte> payload)
    {
        var datagram = sendBuffer.AsSpan(0, RelayDatagram.HeaderSize + payload.Length);
        RelayDatagram.WriteHeader(datagram, new RelayHeader(kind, allocation, id, peer, nextSequence++));
        payload.CopyTo(datagram[RelayDatagram.HeaderSize..]);
        tagger.Seal(datagram);
        try
        {
            Socket.SendTo(datagram, SocketFlags.None, relay);
        }
        catch (SocketException)
        {
            // A full send buffer under overload: the datagram is lost, as on a real network.
        }
    }

    /// <summary>The payload of a checked datagram from the relay in <paramref name="buffer"/>, or empty when it does not check out.</summary>
    public ReadOnlySpan<byte> Open(Span<byte> datagram)
    {
        if (!RelayDatagram.TryReadHeader(datagram, out var header) || header.Kind != RelayDatagramKind.FromRelay
            || header.ConnectionId != id || !tagger.Verify(datagram) || !inbound.TryAccept(header.Sequence)) return [];
        return datagram[RelayDatagram.HeaderSize..];
    }

    public void Dispose()
    {
        Socket.Dispose();
        tagger.Dispose();
    }
}
