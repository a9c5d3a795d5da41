using System.Net;
using System.Net.Sockets;
using Dunmarrow.Contracts.Relay;

namespace Dunmarrow.Services.Tests.Relay.Support;

/// <summary>
/// One end of an allocation speaking the relay's datagrams over its own loopback socket, without
/// LiteNetLib, so a test sees exactly what the relay forwards. Keeps the last datagram it sent, for replays,
/// and the channels the relay gave it.
/// </summary>
public sealed class RawEnd : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint relay;
    private readonly RelayTagger tagger;
    private readonly ReplayWindow inbound = new();
    private readonly Dictionary<ushort, int> channels = [];
    private ulong nextSequence = RelayDatagram.FirstSequence(DateTimeOffset.UtcNow);

    public RawEnd(RelayServerData data)
    {
        Data = data;
        relay = new IPEndPoint(IPAddress.Parse(data.Address), data.Port);
        tagger = new RelayTagger(data.ConnectionKey);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
    }

    public RelayServerData Data { get; }
    public ushort Id => (ushort)Data.ConnectionId;
    public byte[] LastSent { get; private set; } = [];
    public byte[] LastReceived { get; private set; } = [];

    /// <summary>Whether the last datagram <see cref="Receive"/> took came on a channel rather than in full.</summary>
    public bool LastWasCompact { get; private set; }

    public void Hello() => SendDatagram(RelayDatagramKind.Hello, 0, []);

    public void Send(ushort peer, ReadOnlySpan<byte> payload) => SendDatagram(RelayDatagramKind.ToRelay, peer, payload);

    /// <summary>Binds the channel to <paramref name="peer"/> and waits for the relay's answer; the channel number.</summary>
    public int Bind(ushort peer)
    {
        SendDatagram(RelayDatagramKind.Bind, peer, []);
        var answer = Next(3000) ?? throw new InvalidOperationException("The relay did not answer the bind");
        var header = Check(answer, RelayDatagramKind.Bound);
        Assert.Equal(peer, header.PeerId);
        Assert.True(RelayChannelData.TryReadBound(answer[RelayDatagram.HeaderSize..], out int channel));
        channels[peer] = channel;
        return channel;
    }

    /// <summary>Takes on a channel number another end of this connection was given, as an end that moved would hold it.</summary>
    public void Hold(ushort peer, int channel) => channels[peer] = channel;

    /// <summary>Sends a compact datagram on the channel to <paramref name="peer"/>.</summary>
    public void SendCompact(ushort peer, ReadOnlySpan<byte> payload) => SendCompactOn(channels[peer], payload);

    public void SendCompactOn(int channel, ReadOnlySpan<byte> payload)
    {
        var datagram = new byte[RelayChannelData.HeaderSize + payload.Length];
        RelayChannelData.Write(datagram, channel);
        payload.CopyTo(datagram.AsSpan(RelayChannelData.HeaderSize));
        SendRaw(datagram);
    }

    /// <summary>Sends bytes as they are, to the relay.</summary>
    public void SendRaw(byte[] datagram) => socket.SendTo(datagram, relay);

    /// <summary>A sealed datagram of this end, built but not sent.</summary>
    public byte[] Build(RelayDatagramKind kind, ushort peer, ReadOnlySpan<byte> payload, Guid? allocation = null, ushort? connection = null)
    {
        var datagram = new byte[RelayDatagram.HeaderSize + payload.Length];
        RelayDatagram.WriteHeader(datagram, new RelayHeader(kind, allocation ?? Data.AllocationId, connection ?? Id, peer, nextSequence++));
        payload.CopyTo(datagram.AsSpan(RelayDatagram.HeaderSize));
        tagger.Seal(datagram);
        return datagram;
    }

    private void SendDatagram(RelayDatagramKind kind, ushort peer, ReadOnlySpan<byte> payload)
    {
        LastSent = Build(kind, peer, payload);
        SendRaw(LastSent);
    }

    /// <summary>The next data the relay sent here, full and checked or on a channel given to this end, as (peer, payload); null when none came in time.</summary>
    public (ushort Peer, byte[] Payload)? Receive(int timeoutMs = 3000)
    {
        if (Next(timeoutMs) is not { } datagram) return null;
        LastWasCompact = RelayChannelData.IsChannelData(datagram);
        if (LastWasCompact)
        {
            Assert.True(RelayChannelData.TryRead(datagram, out int channel), "The relay sent a malformed compact datagram");
            var peer = channels.Single(c => c.Value == channel).Key;
            return (peer, datagram[RelayChannelData.HeaderSize..]);
        }
        var header = Check(datagram, RelayDatagramKind.FromRelay);
        return (header.PeerId, datagram[RelayDatagram.HeaderSize..]);
    }

    /// <summary>The channel of the next datagram, which must be the relay's notice that it does not know it.</summary>
    public int ReceiveNotice(int timeoutMs = 3000)
    {
        var datagram = Next(timeoutMs) ?? throw new InvalidOperationException("No notice came");
        Assert.True(RelayChannelData.TryReadNotice(datagram, out int channel), "Expected a notice of an unknown channel");
        return channel;
    }

    private byte[]? Next(int timeoutMs)
    {
        var buffer = new byte[2048];
        if (!socket.Poll(TimeSpan.FromMilliseconds(timeoutMs), SelectMode.SelectRead)) return null;
        int length = socket.Receive(buffer);
        LastReceived = buffer[..length];
        return LastReceived;
    }

    private RelayHeader Check(byte[] datagram, RelayDatagramKind kind)
    {
        if (!RelayDatagram.TryReadHeader(datagram, out var header)) Assert.Fail("The relay sent a malformed datagram");
        Assert.Equal(kind, header.Kind);
        Assert.Equal(Data.AllocationId, header.AllocationId);
        Assert.Equal(Id, header.ConnectionId);
        Assert.True(tagger.Verify(datagram), "The relay's tag does not check out");
        Assert.True(inbound.TryAccept(header.Sequence), "The relay repeated a sequence number");
        return header;
    }

    /// <summary>True when nothing at all arrives within the time.</summary>
    public bool HearsNothing(int timeoutMs = 200) => !socket.Poll(TimeSpan.FromMilliseconds(timeoutMs), SelectMode.SelectRead);

    public void Dispose()
    {
        socket.Dispose();
        tagger.Dispose();
    }
}
