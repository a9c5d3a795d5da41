using System.Buffers.Binary;

namespace Dunmarrow.Contracts.Relay;

/// <summary>
/// Layout of the compact datagrams that carry game data on a bound channel: 2 bytes, the channel number
/// in 15 bits, big-endian, under a set top bit (no authenticated kind has it), then the payload. A channel
/// is what the relay assigned to one (allocation, connection, peer) in its answer to a bind; it carries no
/// tag, so the relay takes it only from the address bound to the channel, and an end only from the relay.
/// Two bytes keep the relay's share of a match's bytes small (its datagrams are about 80 bytes), and 32,767
/// channels are many times what one node's forwarding thread can carry.
/// </summary>
public static class RelayChannelData
{
    public const int HeaderSize = 2;

    /// <summary>Channel numbers run from 1 to this; 0 means no channel.</summary>
    public const int MaxChannel = (1 << 15) - 1;

    /// <summary>The payload of a <see cref="RelayDatagramKind.Bound"/> answer: the channel number as 2 bytes, big-endian.</summary>
    public const int BoundPayloadSize = 2;

    /// <summary>A <see cref="RelayDatagramKind.ChannelUnknown"/> notice: the kind, then the channel as in the compact header.</summary>
    public const int NoticeSize = 1 + HeaderSize;

    private const byte Flag = 0x80;

    public static bool IsChannelData(ReadOnlySpan<byte> datagram) => datagram.Length > 0 && (datagram[0] & Flag) != 0;

    public static void Write(Span<byte> datagram, int channel)
    {
        datagram[0] = (byte)(Flag | (channel >> 8));
        datagram[1] = (byte)channel;
    }

    /// <summary>The channel of a compact datagram; false unless it has a channel number and at least one byte of payload.</summary>
    public static bool TryRead(ReadOnlySpan<byte> datagram, out int channel)
    {
        channel = 0;
        if (datagram.Length <= HeaderSize || (datagram[0] & Flag) == 0) return false;
        channel = ReadChannel(datagram);
        return channel != 0;
    }

    public static void WriteNotice(Span<byte> notice, int channel)
    {
        notice[0] = (byte)RelayDatagramKind.ChannelUnknown;
        Write(notice[1..], channel);
    }

    public static bool TryReadNotice(ReadOnlySpan<byte> datagram, out int channel)
    {
        channel = 0;
        if (datagram.Length != NoticeSize || datagram[0] != (byte)RelayDatagramKind.ChannelUnknown || (datagram[1] & Flag) == 0) return false;
        channel = ReadChannel(datagram[1..]);
        return channel != 0;
    }

    public static void WriteBound(Span<byte> payload, int channel) => BinaryPrimitives.WriteUInt16BigEndian(payload, (ushort)channel);

    /// <summary>The channel a <see cref="RelayDatagramKind.Bound"/> answer gives; false when its payload holds none.</summary>
    public static bool TryReadBound(ReadOnlySpan<byte> payload, out int channel)
    {
        channel = payload.Length == BoundPayloadSize ? BinaryPrimitives.ReadUInt16BigEndian(payload) : 0;
        return channel is > 0 and <= MaxChannel;
    }

    private static int ReadChannel(ReadOnlySpan<byte> header) => ((header[0] & ~Flag) << 8) | header[1];
}
