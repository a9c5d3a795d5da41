using System.Buffers.Binary;

namespace Dunmarrow.Contracts.Relay;

/// <summary>
/// Layout of an authenticated relay datagram, all numbers big-endian:
/// kind (1), allocation id (16), connection id (2), peer id (2), sequence (8), tag (16), then the payload,
/// which the relay forwards untouched. The tag is the first 16 bytes of HMAC-SHA256 under the connection's
/// key over every byte but the tag itself.
/// </summary>
public static class RelayDatagram
{
    public const int KindOffset = 0;
    public const int AllocationOffset = 1;
    public const int ConnectionOffset = 17;
    public const int PeerOffset = 19;
    public const int SequenceOffset = 21;
    public const int TagOffset = 29;
    public const int TagSize = 16;
    public const int HeaderSize = TagOffset + TagSize;

    /// <summary>
    /// The one payload byte a hello may carry: the end holds no channels yet (it has just started, or the relay
    /// sent it data on a channel it does not know), so the relay sends it full datagrams until it uses one.
    /// </summary>
    public const byte HelloHoldsNoChannels = 1;

    /// <summary>Connection ids travel in 16 bits; the highest is kept free so an id plus one still fits a port number.</summary>
    public const ushort MaxConnectionId = ushort.MaxValue - 1;

    /// <summary>Writes every header field except the tag, which <see cref="RelayTagger.Seal"/> fills in.</summary>
    public static void WriteHeader(Span<byte> datagram, in RelayHeader header)
    {
        datagram[KindOffset] = (byte)header.Kind;
        header.AllocationId.TryWriteBytes(datagram.Slice(AllocationOffset, 16), bigEndian: true, out _);
        BinaryPrimitives.WriteUInt16BigEndian(datagram[ConnectionOffset..], header.ConnectionId);
        BinaryPrimitives.WriteUInt16BigEndian(datagram[PeerOffset..], header.PeerId);
        BinaryPrimitives.WriteUInt64BigEndian(datagram[SequenceOffset..], header.Sequence);
    }

    /// <summary>Reads the header; false when the datagram is too short or of no known kind. Says nothing of the tag.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> datagram, out RelayHeader header)
    {
        header = default;
        if (datagram.Length < HeaderSize) return false;
        var kind = (RelayDatagramKind)datagram[KindOffset];
        if (kind is not (RelayDatagramKind.ToRelay or RelayDatagramKind.FromRelay or RelayDatagramKind.Hello
            or RelayDatagramKind.Bind or RelayDatagramKind.Bound)) return false;
        header = new RelayHeader(
            kind,
            new Guid(datagram.Slice(AllocationOffset, 16), bigEndian: true),
            BinaryPrimitives.ReadUInt16BigEndian(datagram[ConnectionOffset..]),
            BinaryPrimitives.ReadUInt16BigEndian(datagram[PeerOffset..]),
            BinaryPrimitives.ReadUInt64BigEndian(datagram[SequenceOffset..]));
        return true;
    }

    /// <summary>
    /// The first sequence number of a sender: the clock in 100 ns ticks, so a sender that starts again with
    /// the same key begins above everything it sent before and is not taken for a replay.
    /// </summary>
    public static ulong FirstSequence(DateTimeOffset now) => (ulong)now.UtcTicks;
}
