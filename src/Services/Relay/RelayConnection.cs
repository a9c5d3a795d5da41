using System.Net;
using Dunmarrow.Contracts.Relay;

namespace Dunmarrow.Services.Relay;

/// <summary>One end of an allocation as the relay knows it: its key, what it sent, and where it is.</summary>
internal sealed class RelayConnection(ushort id, ReadOnlySpan<byte> key, ulong firstSequence) : IDisposable
{
    public ushort Id { get; } = id;
    public RelayTagger Tagger { get; } = new(key);
    public ReplayWindow Inbound { get; } = new();

    /// <summary>Sequence number of the next datagram the relay sends to this end.</summary>
    public ulong NextOutbound { get; set; } = firstSequence;

    /// <summary>Where this end was last heard from; null until it speaks, and again once it goes stale.</summary>
    public SocketAddress? Address { get; private set; }

    public long LastHeard { get; set; }

    /// <summary>Moves the connection to <paramref name="from"/>, reusing its buffer when the size allows.</summary>
    public void Bind(SocketAddress from)
    {
        if (Address is null || Address.Family != from.Family || Address.Buffer.Length < from.Size)
            Address = new SocketAddress(from.Family, from.Size);
        Address.Size = from.Size;
        from.Buffer.Span[..from.Size].CopyTo(Address.Buffer.Span);
    }

    public void Unbind() => Address = null;

    public void Dispose() => Tagger.Dispose();
}
