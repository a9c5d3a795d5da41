using System.Net;
using System.Net.Sockets;
using Dunmarrow.Contracts.Relay;

namespace Dunmarrow.Services.Tests.Relay.Support;

/// <summary>
/// One end of an allocation speaking the relay's datagrams over its own loopback socket, without
/// LiteNetLib, so a test sees exactly what the relay forwards. Keeps the last datagram it sent, for replays.
/// </summary>
public sealed class RawEnd : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint relay;
    private readonly RelayTagger tagger;
    private readonly ReplayWindow inbound = new();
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

    public void Hello() => SendDatagram(RelayDatagramKind.Hello, 0, []);

    public void Send(ushort peer, ReadOnlySpan<byte> payload) => SendDatagram(RelayDatagramKind.ToRelay, peer, payload);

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

    /// <summary>The next datagram the relay sent here that checks out, as (peer, payload); null when none came in time.</summary>
    public (ushort Peer, byte[] Payload)? Receive(int timeoutMs = 3000)
    {
        var buffer = new byte[2048];
        var deadline = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < deadline)
        {
            if (!socket.Poll(TimeSpan.FromMilliseconds(Math.Max(1, deadline - Environment.TickCount64)), SelectMode.SelectRead)) break;
            int length = socket.Receive(buffer);
            var datagram = buffer.AsSpan(0, length);
            LastReceived = datagram.ToArray();
            if (!RelayDatagram.TryReadHeader(datagram, out var header)) Assert.Fail("The relay sent a malformed datagram");
            Assert.Equal(RelayDatagramKind.FromRelay, header.Kind);
            Assert.Equal(Data.AllocationId, header.AllocationId);
            Assert.Equal(Id, header.ConnectionId);
            Assert.True(tagger.Verify(datagram), "The relay's tag does not check out");
            Assert.True(inbound.TryAccept(header.Sequence), "The relay repeated a sequence number");
            return (header.PeerId, datagram[RelayDatagram.HeaderSize..].ToArray());
        }
        return null;
    }

    /// <summary>True when nothing at all arrives within the time.</summary>
    public bool HearsNothing(int timeoutMs = 200) => !socket.Poll(TimeSpan.FromMilliseconds(timeoutMs), SelectMode.SelectRead);

    public void Dispose()
    {
        socket.Dispose();
        tagger.Dispose();
    }
}
