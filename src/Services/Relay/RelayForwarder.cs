using System.Net;
using Dunmarrow.Contracts.Relay;
using Microsoft.Extensions.Logging;

namespace Dunmarrow.Services.Relay;

/// <summary>
/// Checks and forwards datagrams between the ends of the allocations the node carries. Runs on the node's
/// one forwarding thread, so it takes no locks; a datagram is checked and rewritten in the receive buffer
/// and queued for sending from there, allocating nothing. The payload is never read.
/// </summary>
internal sealed class RelayForwarder(IDatagramPort port, RelayStorage storage, RelayStatistics stats, RelayOptions options, TimeProvider time, ILogger logger) : IDisposable
{
    private readonly Dictionary<Guid, RelayAllocation> allocations = [];
    private readonly List<RelayAllocation> leaving = [];

    public void Handle(Span<byte> datagram, SocketAddress from, long now)
    {
        stats.received++;
        Process(datagram, from, now);
    }

    private void Process(Span<byte> datagram, SocketAddress from, long now)
    {
        if (!RelayDatagram.TryReadHeader(datagram, out var header) || header.Kind == RelayDatagramKind.FromRelay)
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
        if (sender.Inbound.Highest == header.Sequence && (sender.Address is null || !sender.Address.Equals(from))) sender.Bind(from);
        if (header.Kind == RelayDatagramKind.Hello)
        {
            stats.hellos++;
            return;
        }
        Forward(allocation, sender, header.PeerId, datagram);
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

    /// <summary>Clients speak only to the host, the host to any client; the target must have been heard from.</summary>
    private void Forward(RelayAllocation allocation, RelayConnection sender, ushort peerId, Span<byte> datagram)
    {
        bool fromHost = sender.Id == RelayKeys.HostConnectionId;
        bool toHost = peerId == RelayKeys.HostConnectionId;
        var target = fromHost != toHost ? allocation.Existing(peerId) : null;
        if (target?.Address is null)
        {
            stats.noPeer++;
            return;
        }
        RelayDatagram.WriteHeader(datagram, new RelayHeader(RelayDatagramKind.FromRelay, allocation.Id, target.Id, sender.Id, target.NextOutbound++));
        target.Tagger.Seal(datagram);
        if (port.Send(datagram, target.Address)) stats.forwarded++;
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
