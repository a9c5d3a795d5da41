using Dunmarrow.Services.Relay;

namespace Dunmarrow.Services.Allocations;

/// <summary>The relay node's view of the allocations in storage: those of its own node, while they live.</summary>
public sealed class AllocationSource(AllocationStore store, RelayAddress relay) : IRelayAllocationSource
{
    public async ValueTask<RelayAllocationKeys?> FindAsync(Guid allocationId, CancellationToken cancellationToken) =>
        await store.KeysAsync(allocationId, relay.NodeId, cancellationToken);

    public async ValueTask ReportIdleAsync(Guid allocationId, CancellationToken cancellationToken) =>
        await store.FreeAsync(allocationId.ToString(), cancellationToken);
}
