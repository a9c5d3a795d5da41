using System.Net;
using Dunmarrow.Contracts.Relay;
using LiteNetLib.Layers;

namespace Dunmarrow.Netcode.Transports.Relay;

/// <summary>
/// LiteNetLib's packet layer for a relayed session. On the way out a packet goes to the relay on the
/// channel to its peer when this end holds one, else wrapped in the full header, tagged with this end's
/// key; packets to the stand-in addresses of the relay and of binds become hellos and binds. On the way in
/// it takes only datagrams from the relay's address: compact ones on a channel this end was given, and
/// full ones for this allocation and connection, tagged with this end's key and not seen before. It strips
/// the header and hands the packet on as coming from the stand-in address of the peer that sent it.
/// </summary>
internal sealed class RelayLayer(TimeProvider? time = null) : PacketLayerBase(RelayDatagram.HeaderSize)
{
    private RelayTagger? tagger;
    private ReplayWindow inbound = new();
    private IPEndPoint relay = RelayEndPoints.Relay;
    private Guid allocation;
    private ushort self;
    private bool isHost;
    private ulong nextSequence;

    public RelayPeerChannels Channels { get; } = new(time ?? TimeProvider.System);

    /// <summary>Datagrams refused on the way in: not from the relay, malformed, forged, replayed or on a channel not given.</summary>
    public long Refused { get; private set; }

    public void Begin(RelayServerData data, IPEndPoint relayEndPoint, ulong firstSequence)
    {
        End();
        tagger = new RelayTagger(data.ConnectionKey);
        inbound = new ReplayWindow();
        relay = relayEndPoint;
        allocation = data.AllocationId;
        self = (ushort)data.ConnectionId;
        isHost = data.IsHost;
        nextSequence = firstSequence;
        Channels.Clear(freshHello: isHost);
    }

    public void End()
    {
        tagger?.Dispose();
        tagger = null;
        Channels.Clear();
        Refused = 0;
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        var datagram = data.AsSpan(0, length);
        if (tagger is null || !endPoint.Equals(relay))
        {
            Refuse(ref length);
            return;
        }
        if (RelayChannelData.IsChannelData(datagram))
        {
            TakeChannelData(ref endPoint, data, ref length);
            return;
        }
        if (RelayChannelData.TryReadNotice(datagram, out int unknown))
        {
            Channels.Unknown(unknown);
            length = 0;
            return;
        }
        if (!RelayDatagram.TryReadHeader(datagram, out var header) || !IsForMe(header) || !tagger.Verify(datagram) || !inbound.TryAccept(header.Sequence))
        {
            Refuse(ref length);
            return;
        }
        if (header.Kind == RelayDatagramKind.Bound)
        {
            if (RelayChannelData.TryReadBound(datagram[RelayDatagram.HeaderSize..], out int channel)) Channels.Bound(header.PeerId, channel);
            length = 0;
            return;
        }
        Channels.HeardFrom(header.PeerId);
        Strip(ref endPoint, data, ref length, RelayDatagram.HeaderSize, header.PeerId);
    }

    private void TakeChannelData(ref IPEndPoint endPoint, byte[] data, ref int length)
    {
        if (!RelayChannelData.TryRead(data.AsSpan(0, length), out int channel))
        {
            Refuse(ref length);
            return;
        }
        if (!Channels.TryGetPeer(channel, out ushort peer))
        {
            // The relay thinks this end holds a channel it does not (it started again, or forgot a quiet one).
            Channels.StrangeChannel();
            Refuse(ref length);
            return;
        }
        Strip(ref endPoint, data, ref length, RelayChannelData.HeaderSize, peer);
    }

    private static void Strip(ref IPEndPoint endPoint, byte[] data, ref int length, int header, ushort peer)
    {
        length -= header;
        Buffer.BlockCopy(data, header, data, 0, length);
        endPoint = RelayEndPoints.Of(peer);
    }

    private void Refuse(ref int length)
    {
        Refused++;
        length = 0;
    }

    private bool IsForMe(in RelayHeader header) =>
        header.Kind is RelayDatagramKind.FromRelay or RelayDatagramKind.Bound && header.AllocationId == allocation && header.ConnectionId == self
        && (isHost ? header.PeerId != RelayKeys.HostConnectionId : header.PeerId == RelayKeys.HostConnectionId);

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        ushort peer = (ushort)RelayKeys.HostConnectionId;
        var to = endPoint;
        endPoint = relay;
        if (tagger is null)
        {
            length = 0;
        }
        else if (RelayEndPoints.IsRelay(to))
        {
            // The one byte fits: LiteNetLib's unconnected message brings a byte of its own, and the layer's room.
            bool fresh = data.Length > offset + RelayDatagram.HeaderSize && Channels.TakeFreshHello();
            if (fresh) data[offset + RelayDatagram.HeaderSize] = RelayDatagram.HelloHoldsNoChannels;
            Seal(RelayDatagramKind.Hello, peer, data, offset, ref length, payload: fresh ? 1 : 0);
        }
        else if (RelayEndPoints.TryGetBind(to, out peer))
        {
            Seal(RelayDatagramKind.Bind, peer, data, offset, ref length, payload: 0);
        }
        else if (RelayEndPoints.TryGetConnection(to, out peer))
        {
            int channel = Channels.ForSending(peer);
            if (channel == 0)
            {
                Buffer.BlockCopy(data, offset, data, offset + RelayDatagram.HeaderSize, length);
                Seal(RelayDatagramKind.ToRelay, peer, data, offset, ref length, payload: length);
                return;
            }
            Buffer.BlockCopy(data, offset, data, offset + RelayChannelData.HeaderSize, length);
            RelayChannelData.Write(data.AsSpan(offset), channel);
            length += RelayChannelData.HeaderSize;
        }
        else
        {
            // Only stand-in addresses are ever handed to LiteNetLib; anything else goes nowhere but an empty datagram to the relay.
            length = 0;
        }
    }

    /// <summary>Writes and seals the full header in front of the <paramref name="payload"/> bytes already after it.</summary>
    private void Seal(RelayDatagramKind kind, ushort peer, byte[] data, int offset, ref int length, int payload)
    {
        length = RelayDatagram.HeaderSize + payload;
        var datagram = data.AsSpan(offset, length);
        RelayDatagram.WriteHeader(datagram, new RelayHeader(kind, allocation, self, peer, nextSequence++));
        tagger!.Seal(datagram);
    }
}
