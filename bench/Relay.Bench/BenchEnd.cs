using System.Net;
using System.Net.Sockets;
using Dunmarrow.Contracts.Relay;
using Dunmarrow.Services.Relay;

namespace Dunmarrow.Relay.Bench;

/// <summary>
/// One end of an allocation on its own loopback socket, doing what a real end does per datagram: on a bound
/// channel, writing the compact header on the way out and checking the channel on the way in; in full,
/// writing and sealing the header, checking tag and sequence. Allocates nothing per datagram.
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
    private int channel;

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

    /// <summary>
    /// Readies a host and its client as a game would: the host's hello, and on <paramref name="compact"/> a bound
    /// channel each way with a datagram on each, so the relay knows both ends hold their numbers.
    /// </summary>
    public static void Connect(RelayNode node, BenchEnd host, BenchEnd client, bool compact)
    {
        host.Greet(node);
        if (!compact) return;
        host.Bind(client.id);
        client.Bind(0);
        client.Send(0, [1]);
        host.Expect();
        host.Send(client.id, [1]);
        client.Expect();
    }

    /// <summary>Says hello until the relay has heard it, as a real host repeats its hello.</summary>
    private void Greet(RelayNode node)
    {
        long expected = node.Statistics.Hellos + 1;
        for (int wait = 0; node.Statistics.Hellos < expected; wait++)
        {
            if (wait % 250 == 0) SendFull(RelayDatagramKind.Hello, 0, []);
            Thread.Sleep(1);
        }
    }

    private void Bind(ushort peer)
    {
        var buffer = new byte[2048];
        for (int attempt = 0; attempt < 100; attempt++)
        {
            SendFull(RelayDatagramKind.Bind, peer, []);
            if (!Socket.Poll(TimeSpan.FromMilliseconds(250), SelectMode.SelectRead)) continue;
            int length = Socket.Receive(buffer);
            var datagram = buffer.AsSpan(0, length);
            if (RelayDatagram.TryReadHeader(datagram, out var header) && header.Kind == RelayDatagramKind.Bound && header.ConnectionId == id
                && tagger.Verify(datagram) && inbound.TryAccept(header.Sequence)
                && RelayChannelData.TryReadBound(datagram[RelayDatagram.HeaderSize..], out channel)) return;
        }
        throw new InvalidOperationException("The relay never answered.");
    }

    private void Expect()
    {
        var buffer = new byte[2048];
        if (!Socket.Poll(TimeSpan.FromSeconds(3), SelectMode.SelectRead) || Open(buffer.AsSpan(0, Socket.Receive(buffer))).IsEmpty)
            throw new InvalidOperationException("The first datagram did not come through.");
    }

    /// <summary>Sends on the bound channel, or in full when there is none.</summary>
    public void Send(ushort peer, ReadOnlySpan<byte> payload)
    {
        if (channel == 0)
        {
            SendFull(RelayDatagramKind.ToRelay, peer, payload);
            return;
        }
        var datagram = sendBuffer.AsSpan(0, RelayChannelData.HeaderSize + payload.Length);
        RelayChannelData.Write(datagram, channel);
        payload.CopyTo(datagram[RelayChannelData.HeaderSize..]);
        SendRaw(datagram);
    }

    private void SendFull(RelayDatagramKind kind, ushort peer, ReadOnlySpan<byte> payload)
    {
        var datagram = sendBuffer.AsSpan(0, RelayDatagram.HeaderSize + payload.Length);
        RelayDatagram.WriteHeader(datagram, new RelayHeader(kind, allocation, id, peer, nextSequence++));
        payload.CopyTo(datagram[RelayDatagram.HeaderSize..]);
        tagger.Seal(datagram);
        SendRaw(datagram);
    }

    private void SendRaw(ReadOnlySpan<byte> datagram)
    {
        try
        {
            Socket.SendTo(datagram, SocketFlags.None, relay);
        }
        catch (SocketException)
        {
            // A full send buffer under overload: the datagram is lost, as on a real network.
        }
    }

    /// <summary>The payload of a datagram from the relay that checks out, or empty when it does not.</summary>
    public ReadOnlySpan<byte> Open(Span<byte> datagram)
    {
        if (RelayChannelData.IsChannelData(datagram))
            return RelayChannelData.TryRead(datagram, out int on) && on == channel ? datagram[RelayChannelData.HeaderSize..] : [];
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
