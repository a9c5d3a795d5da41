using System.Net;
using Dunmarrow.Contracts.Relay;
using Microsoft.Extensions.Logging;

namespace Dunmarrow.Services.Relay;

/// <summary>
/// Checks and forwards datagrams between the ends of the allocations the node carries. Runs on the node's
/// one forwarding thread, so it takes no locks; a datagram is checked and rewritten in the receive buffer
/// and queued for sending from there, allocating nothing. The payload is never read. Authenticated
/// datagrams bind addresses and channels; compact ones are game data on a channel, taken from its bound address.
/// </summary>
internal sealed class RelayForwarder(IDatagramPort port, RelayStorage storage, RelayStatistics stats, RelayOptions options, TimeProvider time, ILogger logger) : IDisposable
{
    /// <summary>Notices of unknown channels a second, for the node; each answers a datagram at least as long, to wherever it came from.</summary>
    private const int NoticesPerSecond = 1000;

    private readonly Dictionary<Guid, RelayAllocation> allocations = [];
    private readonly List<RelayAllocation> leaving = [];
    private readonly RelayChannelTable channels = new();

    /// <summary>Where a datagram that grows on its way (a compact one sent on in full) or an answer is put together.</summary>
    private readonly byte[] scratch = new byte[IDatagramPort.MaxDatagram + RelayDatagram.HeaderSize];

    private long noticeSecond;
    private int noticesThisSecond;

    public void Handle(Span<byte> datagram, SocketAddress from, long now)
    {
        stats.received++;
        if (RelayChannelData.IsChannelData(datagram)) ForwardChannelData(datagram, from, now);
        else Process(datagram, from, now);
    }

    /// <summary>
    /// Game data on a channel: taken only from the address the channel's owner last bound with an
    /// authenticated datagram. It moves no address and keeps nothing alive; only authenticated datagrams do.
    /// </summary>
    private void ForwardChannelData(Span<byte> datagram, SocketAddress from, long now)
    {
        if (!RelayChannelData.TryRead(datagram, out int number))
        {
            stats.malformed++;
            return;
        }
        var channel = channels.Find(number);
        if (channel?.Owner.Address is not { } bound || !bound.IsSameAs(from))
        {
            stats.unknownChannel++;
            Notice(number, from, now);
            return;
        }
        channel.InUse = true;
        Deliver(channel.Allocation, channel.Owner, channel.Peer, datagram, RelayChannelData.HeaderSize);
    }

    /// <summary>Tells the sender of a compact datagram that its channel is unknown here, so it binds again.</summary>
    private void Notice(int number, SocketAddress to, long now)
    {
        long second = now / time.TimestampFrequency;
        if (second != noticeSecond)
        {
            noticeSecond = second;
            noticesThisSecond = 0;
        }
        if (noticesThisSecond >= NoticesPerSecond) return;
        noticesThisSecond++;
        var notice = scratch.AsSpan(0, RelayChannelData.NoticeSize);
        RelayChannelData.WriteNotice(notice, number);
        if (port.Send(notice, to)) stats.channelNotices++;
        else stats.sendErrors++;
    }

    private void Process(Span<byte> datagram, SocketAddress from, long now)
    {
        if (!RelayDatagram.TryReadHeader(datagram, out var header) || header.Kind is RelayDatagramKind.FromRelay or RelayDatagramKind.Bound)
        {
            stats.malformed++;
            return;
        }
        if (!allocations.TryGetValue(header.AllocationId, out var allocation))
        {
            storage.Request(header.AllocationId, datagram, from, now);
            return;
        }
        var sender = allocation.Connection(header.ConnectionId);
        if (sender is null)
        {
            stats.unknownConnection++;
            return;
        }
        if (!Accept(sender, datagram, header.Sequence)) return;
        sender.LastHeard = allocation.LastHeard = now;
        if (sender.Inbound.Highest == header.Sequence && (sender.Address is null || !sender.Address.IsSameAs(from))) sender.Bind(from);
        var payload = datagram[RelayDatagram.HeaderSize..];
        switch (header.Kind)
        {
            case RelayDatagramKind.Hello:
                stats.hellos++;
                if (payload.Length == 1 && payload[0] == RelayDatagram.HelloHoldsNoChannels) sender.ForgetChannelUse();
                return;
            case RelayDatagramKind.Bind:
                Bind(allocation, sender, header.PeerId);
                return;
            default:
                var target = Target(allocation, sender, header.PeerId, make: false);
                // A full datagram says its sender may not hold the channel: answer it in full until it uses one.
                if (sender.ChannelTo(header.PeerId) is { } own) own.InUse = false;
                Deliver(allocation, sender, target, datagram, RelayDatagram.HeaderSize);
                return;
        }
    }

    /// <summary>True for a datagram tagged with the sender's key and not seen before.</summary>
    private bool Accept(RelayConnection sender, ReadOnlySpan<byte> datagram, ulong sequence)
    {
        if (!sender.Tagger.Verify(datagram))
        {
            stats.badTag++;
            return false;
        }
        if (!sender.Inbound.TryAccept(sequence))
        {
            stats.replayed++;
            return false;
        }
        return true;
    }

    /// <summary>Clients speak only to the host, the host to any client of the allocation; <paramref name="make"/> makes one never heard from.</summary>
    private static RelayConnection? Target(RelayAllocation allocation, RelayConnection sender, ushort peerId, bool make)
    {
        bool fromHost = sender.Id == RelayKeys.HostConnectionId;
        bool toHost = peerId == RelayKeys.HostConnectionId;
        if (fromHost == toHost) return null;
        return make ? allocation.Connection(peerId) : allocation.Existing(peerId);
    }

    /// <summary>Answers an authenticated bind with the sender's channel to the peer, made on the first bind.</summary>
    private void Bind(RelayAllocation allocation, RelayConnection sender, ushort peerId)
    {
        stats.binds++;
        var channel = Target(allocation, sender, peerId, make: true) is { } peer ? channels.Open(allocation, sender, peer) : null;
        if (channel is null)
        {
            stats.noPeer++;
            return;
        }
        stats.channelsLive = channels.Count;
        // A late bind of a connection gone stale meanwhile moved no address: nowhere to answer.
        if (sender.Address is not { } to) return;
        var answer = scratch.AsSpan(0, RelayDatagram.HeaderSize + RelayChannelData.BoundPayloadSize);
        RelayDatagram.WriteHeader(answer, new RelayHeader(RelayDatagramKind.Bound, allocation.Id, sender.Id, peerId, sender.NextOutbound++));
        RelayChannelData.WriteBound(answer[RelayDatagram.HeaderSize..], channel.Number);
        sender.Tagger.Seal(answer);
        if (!port.Send(answer, to)) stats.sendErrors++;
    }

    /// <summary>
    /// Sends the payload at <paramref name="payloadOffset"/> to the target: on the target's channel back to
    /// the sender when the target uses it, else in full, sealed with the target's key. Rewrites the header in
    /// place, so the payload is copied only when a compact datagram goes on in full.
    /// </summary>
    private void Deliver(RelayAllocation allocation, RelayConnection sender, RelayConnection? target, Span<byte> datagram, int payloadOffset)
    {
        if (target?.Address is null)
        {
            stats.noPeer++;
            return;
        }
        Span<byte> outgoing;
        if (target.ChannelTo(sender.Id) is { InUse: true } back)
        {
            outgoing = datagram[(payloadOffset - RelayChannelData.HeaderSize)..];
            RelayChannelData.Write(outgoing, back.Number);
            stats.forwardedCompact++;
        }
        else
        {
            if (payloadOffset >= RelayDatagram.HeaderSize)
            {
                outgoing = datagram[(payloadOffset - RelayDatagram.HeaderSize)..];
            }
            else
            {
                var payload = datagram[payloadOffset..];
                outgoing = scratch.AsSpan(0, RelayDatagram.HeaderSize + payload.Length);
                payload.CopyTo(outgoing[RelayDatagram.HeaderSize..]);
            }
            RelayDatagram.WriteHeader(outgoing, new RelayHeader(RelayDatagramKind.FromRelay, allocation.Id, target.Id, sender.Id, target.NextOutbound++));
            target.Tagger.Seal(outgoing);
        }
        if (port.Send(outgoing, target.Address)) stats.forwarded++;
        else stats.sendErrors++;
    }

    /// <summary>Carries the allocations that storage found, then handles the datagrams that asked for them.</summary>
    public void AdmitFound(long now)
    {
        while (storage.TryTakeFound(now, out var keys, out var held))
        {
            if (!allocations.ContainsKey(keys.AllocationId))
            {
                allocations[keys.AllocationId] = new RelayAllocation(keys, RelayDatagram.FirstSequence(time.GetUtcNow()), now);
                stats.allocationsAdmitted++;
                stats.allocationsLive = allocations.Count;
                logger.LogInformation("Relay carries allocation {AllocationId} for {MaxConnections} clients", keys.AllocationId, keys.MaxConnections);
            }
            foreach (var datagram in held)
            {
                try
                {
                    Process(datagram.Buffer.AsSpan(0, datagram.Length), datagram.From, now);
                }
                finally
                {
                    RelayStorage.Release(datagram);
                }
            }
        }
    }

    /// <summary>Drops allocations idle or past their end, and forgets the addresses of stale connections.</summary>
    public void Sweep(long now, DateTimeOffset utcNow)
    {
        long idleTicks = Ticks(options.IdleTimeout), staleTicks = Ticks(options.StaleConnectionTimeout);
        leaving.Clear();
        foreach (var allocation in allocations.Values)
        {
            if (now - allocation.LastHeard > idleTicks || allocation.ExpiresAt <= utcNow) leaving.Add(allocation);
            else allocation.UnbindStale(now, staleTicks);
        }
        foreach (var allocation in leaving) Drop(allocation, idle: allocation.ExpiresAt > utcNow);
        stats.allocationsLive = allocations.Count;
    }

    private void Drop(RelayAllocation allocation, bool idle)
    {
        allocations.Remove(allocation.Id);
        channels.CloseAll(allocation);
        stats.channelsLive = channels.Count;
        allocation.Dispose();
        if (idle)
        {
            stats.allocationsIdle++;
            logger.LogInformation("Relay dropped idle allocation {AllocationId}", allocation.Id);
            storage.ReportIdle(allocation.Id);
        }
        else
        {
            stats.allocationsExpired++;
            logger.LogInformation("Relay dropped expired allocation {AllocationId}", allocation.Id);
        }
    }

    private long Ticks(TimeSpan span) => (long)(span.TotalSeconds * time.TimestampFrequency);

    public void Dispose()
    {
        foreach (var allocation in allocations.Values) allocation.Dispose();
        allocations.Clear();
        stats.allocationsLive = 0;
    }
}
