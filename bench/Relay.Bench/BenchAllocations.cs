/*
 * Hands allocations to the benches and answers the relay node's look-ups from one concurrent
 * dictionary, so an allocation has to be added before its datagrams reach the node.
 */
using System.Collections.Concurrent;
using Dunmarrow.Contracts.Relay;
using Dunmarrow.Services.Relay;

namespace Dunmarrow.Relay.Bench;

/// <summary>Allocations kept in memory for the bench's relay node.</summary>
public sealed class BenchAllocations : IRelayAllocationSource
{
    private readonly ConcurrentDictionary<Guid, RelayAllocationKeys> allocations = new();

    public RelayAllocationKeys Add(int maxConnections)
    {
        var keys = new RelayAllocationKeys(Guid.NewGuid(), RelayKeys.NewAllocationKey(), maxConnections, DateTimeOffset.UtcNow.AddHours(1));
        allocations[keys.AllocationId] = keys;
        return keys;
    }

    /// <summary>
    /// Completes synchronously; an id that was not added here gives null.
    /// </summary>
    public ValueTask<RelayAllocationKeys?> FindAsync(Guid allocationId, CancellationToken cancellationToken) =>
        ValueTask.FromResult(allocations.TryGetValue(allocationId, out var keys) ? keys : null);

    /// <summary>
    /// Does nothing, so an allocation reported idle can still be found.
    /// </summary>
    public ValueTask ReportIdleAsync(Guid allocationId, CancellationToken cancellationToken) => ValueTask.CompletedTask;
}
