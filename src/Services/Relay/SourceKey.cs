using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Dunmarrow.Services.Relay;

/// <summary>The address a datagram came from, without its port, as a value to count lookups by.</summary>
internal readonly record struct SourceKey(ulong High, ulong Low)
{
    public static SourceKey Of(SocketAddress address)
    {
        var bytes = address.Buffer.Span;
        // Socket address layout: family (2), port (2), then the IPv4 address, or flow info (4) and the IPv6 address.
        return address.Family == AddressFamily.InterNetworkV6 && address.Size >= 24
            ? new SourceKey(BinaryPrimitives.ReadUInt64BigEndian(bytes[8..]), BinaryPrimitives.ReadUInt64BigEndian(bytes[16..]))
            : new SourceKey(0, address.Size >= 8 ? BinaryPrimitives.ReadUInt32BigEndian(bytes[4..]) : 0);
    }
}
