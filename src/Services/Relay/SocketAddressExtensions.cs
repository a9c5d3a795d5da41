using System.Net;

namespace Dunmarrow.Services.Relay;

internal static class SocketAddressExtensions
{
    /// <summary>
    /// Same family, port and address. <see cref="SocketAddress.Equals(SocketAddress)"/> compares whole buffers,
    /// and the port's receive buffers are longer than the addresses in them, so it would never say yes.
    /// </summary>
    public static bool IsSameAs(this SocketAddress address, SocketAddress other) =>
        address.Family == other.Family && address.Size == other.Size
        && address.Buffer.Span[..address.Size].SequenceEqual(other.Buffer.Span[..other.Size]);
}
