using System.Security.Cryptography;

namespace Dunmarrow.Contracts.Relay;

/// <summary>
/// Seals and checks the tags of one connection's datagrams. Keeps one keyed HMAC, so tagging a datagram
/// allocates nothing. Not thread-safe: each user drives it from one thread.
/// </summary>
public sealed class RelayTagger : IDisposable
{
    private const int MacSize = 32;
    private readonly IncrementalHash mac;

    public RelayTagger(ReadOnlySpan<byte> connectionKey) =>
        mac = IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, connectionKey);

    /// <summary>Fills in the tag of a datagram whose header is written.</summary>
    public void Seal(Span<byte> datagram)
    {
        Span<byte> full = stackalloc byte[MacSize];
        Compute(datagram, full);
        full[..RelayDatagram.TagSize].CopyTo(datagram.Slice(RelayDatagram.TagOffset, RelayDatagram.TagSize));
    }

    /// <summary>True when the datagram's tag is the one this key gives; compared in constant time.</summary>
    public bool Verify(ReadOnlySpan<byte> datagram)
    {
        if (datagram.Length < RelayDatagram.HeaderSize) return false;
        Span<byte> full = stackalloc byte[MacSize];
        Compute(datagram, full);
        return CryptographicOperations.FixedTimeEquals(
            full[..RelayDatagram.TagSize],
            datagram.Slice(RelayDatagram.TagOffset, RelayDatagram.TagSize));
    }

    private void Compute(ReadOnlySpan<byte> datagram, Span<byte> full)
    {
        mac.AppendData(datagram[..RelayDatagram.TagOffset]);
        mac.AppendData(datagram[RelayDatagram.HeaderSize..]);
        mac.GetHashAndReset(full);
    }

    public void Dispose() => mac.Dispose();
}
