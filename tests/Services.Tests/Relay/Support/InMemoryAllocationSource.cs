using System.Collections.Concurrent;
using Dunmarrow.Contracts.Relay;
using Dunmarrow.Services.Relay;

namespace Dunmarrow.Services.Tests.Relay.Support;

/// <summary>Allocations held in memory, standing in for the service's storage; counts what the relay asks.</summary>
public sealed class InMemoryAllocationSource : IRelayAllocationSource
{
    private readonly ConcurrentDictionary<Guid, RelayAllocationKeys> allocations = new();
    private int finds;

    public ConcurrentQueue<Guid> IdleReports { get; } = new();

    public int Finds => Volatile.Read(ref finds);

    /// <summary>While set, every lookup fails as it would with the database down.</summary>
    public bool Down { get; set; }

    /// <summary>Makes an allocation the relay will find; an idle report frees it, as storage would.</summary>
    public TestAllocation Add(int maxConnections = 6, DateTimeOffset? expiresAt = null)
    {
        var keys = new RelayAllocationKeys(Guid.NewGuid(), RelayKeys.NewAllocationKey(), maxConnections, expiresAt ?? DateTimeOffset.UtcNow.AddHours(1));
        allocations[keys.AllocationId] = keys;
        return new TestAllocation(keys);
    }

    public ValueTask<RelayAllocationKeys?> FindAsync(Guid allocationId, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref finds);
        if (Down) throw new InvalidOperationException("storage is down");
        return ValueTask.FromResult(allocations.TryGetValue(allocationId, out var keys) ? keys : null);
    }

    public ValueTask ReportIdleAsync(Guid allocationId, CancellationToken cancellationToken)
    {
        allocations.TryRemove(allocationId, out _);
        IdleReports.Enqueue(allocationId);
        return ValueTask.CompletedTask;
    }
}

/// <summary>One allocation of the test source, handing out what each end is given by the service.</summary>
public sealed record TestAllocation(RelayAllocationKeys Keys)
{
    public Guid Id => Keys.AllocationId;

    public RelayServerData Host(RelayNode node) => End(node, RelayKeys.HostConnectionId);

    public RelayServerData Client(RelayNode node, ulong connectionId) => End(node, connectionId);

    private RelayServerData End(RelayNode node, ulong id) =>
        new(node.PublicEndPoint.Host, node.PublicEndPoint.Port, Id, id, RelayKeys.ConnectionKey(Keys.Key, id), id == RelayKeys.HostConnectionId);
}
