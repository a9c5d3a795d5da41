using System.Net;
using Dunmarrow.Contracts.Relay;

namespace Dunmarrow.Services.Relay;

/// <summary>One end of an allocation as the relay knows it: its key, what it sent, where it is, and its channels.</summary>
internal sealed class RelayConnection(ushort id, ReadOnlySpan<byte> key, ulong firstSequence, int maxConnections) : IDisposable
{
    /// <summary>Its channel to each peer, by the peer's id: the host's to every client, a client's to the host alone.</summary>
    private readonly RelayChannel?[] channels = new RelayChannel?[id == RelayKeys.HostConnectionId ? maxConnections + 1 : 1];

    public ushort Id { get; } = id;
    public RelayTagger Tagger { get; } = new(key);
    public ReplayWindow Inbound { get; } = new();

    /// <summary>Sequence number of the next datagram the relay sends to this end.</summary>
    public ulong NextOutbound { get; set; } = firstSequence;

    /// <summary>
    /// Where this end was last heard from in an authenticated datagram; null until it speaks, and again once
    /// it goes stale. Its channels are bound to this address.
    /// </summary>
    public SocketAddress? Address { get; private set; }

    public long LastHeard { get; set; }

    public RelayChannel? ChannelTo(ushort peer) => peer < channels.Length ? channels[peer] : null;

    public void SetChannel(RelayChannel channel) => channels[channel.Peer.Id] = channel;

    public IEnumerable<RelayChannel> Channels => channels.OfType<RelayChannel>();

    /// <summary>The end holds none of its channel numbers: send it full datagrams until it uses one again.</summary>
    public void ForgetChannelUse()
    {
        foreach (var channel in channels)
            if (channel is not null) channel.InUse = false;
    }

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
