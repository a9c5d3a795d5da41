using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Dunmarrow.Contracts.Relay;

/// <summary>
/// Keys of relayed connections. The service alone knows an allocation's key; each connection gets a key
/// derived from it, so the relay can check a datagram's tag without a table of issued connections.
/// </summary>
public static class RelayKeys
{
    public const int KeySize = 32;

    /// <summary>The connection id the host of an allocation uses; clients get other ids from the service.</summary>
    public const ulong HostConnectionId = 0;

    public static byte[] NewAllocationKey() => RandomNumberGenerator.GetBytes(KeySize);

    public static byte[] ConnectionKey(ReadOnlySpan<byte> allocationKey, ulong connectionId)
    {
        Span<byte> message = stackalloc byte[12];
        "conn"u8.CopyTo(message);
        BinaryPrimitives.WriteUInt64BigEndian(message[4..], connectionId);
        return HMACSHA256.HashData(allocationKey, message);
    }
}
