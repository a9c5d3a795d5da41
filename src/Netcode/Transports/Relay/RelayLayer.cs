using System.Net;
using Dunmarrow.Contracts.Relay;
using LiteNetLib.Layers;

namespace Dunmarrow.Netcode.Transports.Relay;

/// <summary>
/// LiteNetLib's packet layer for a relayed session: on the way out it wraps each packet in the relay
/// header, tagged with this end's key, and sends it to the relay; on the way in it takes only datagrams
/// from the relay, for this allocation and connection, tagged with this end's key and not seen before,
/// strips the header and hands the packet on as coming from the stand-in address of the peer that sent it.
/// </summary>
internal sealed class RelayLayer() : PacketLayerBase(RelayDatagram.HeaderSize)
{
    private RelayTagger? tagger;
    private ReplayWindow inbound = new();
    private IPEndPoint relay = RelayEndPoints.Relay;
    private Guid allocation;
    private ushort self;
    private bool isHost;
    private ulong nextSequence;

    /// <summary>Datagrams refused on the way in: not from the relay, malformed, forged or replayed.</summary>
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
    }

    public void End()
    {
        tagger?.Dispose();
        tagger = null;
        Refused = 0;
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        var datagram = data.AsSpan(0, length);
        if (tagger is null || !endPoint.Equals(relay) || !RelayDatagram.TryReadHeader(datagram, out var header) || !IsForMe(header)
            || !tagger.Verify(datagram) || !inbound.TryAccept(header.Sequence))
        {
            Refused++;
            length = 0;
            return;
        }
        length -= RelayDatagram.HeaderSize;
        Buffer.BlockCopy(data, RelayDatagram.HeaderSize, data, 0, length);
        endPoint = RelayEndPoints.Of(header.PeerId);
    }

    private bool IsForMe(in RelayHeader header) =>
        header.Kind == RelayDatagramKind.FromRelay && header.AllocationId == allocation && header.ConnectionId == self
        && (isHost ? header.PeerId != RelayKeys.HostConnectionId : header.PeerId == RelayKeys.HostConnectionId);

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        RelayDatagramKind kind;
        ushort peer = (ushort)RelayKeys.HostConnectionId;
        if (RelayEndPoints.IsRelay(endPoint))
        {
            kind = RelayDatagramKind.Hello;
            length = 0;
        }
        else if (RelayEndPoints.TryGetConnection(endPoint, out peer))
        {
            kind = RelayDatagramKind.ToRelay;
        }
        else
        {
            // Only stand-in addresses are ever handed to LiteNetLib; anything else goes nowhere but an empty datagram to the relay.
            endPoint = relay;
            length = 0;
            return;
        }
        endPoint = relay;
        if (tagger is null)
        {
            length = 0;
            return;
        }
        Buffer.BlockCopy(data, offset, data, offset + RelayDatagram.HeaderSize, length);
        length += RelayDatagram.HeaderSize;
        var datagram = data.AsSpan(offset, length);
        RelayDatagram.WriteHeader(datagram, new RelayHeader(kind, allocation, self, peer, nextSequence++));
        tagger.Seal(datagram);
    }
}
