namespace Dunmarrow.Services.Relay;

/// <summary>
/// Where the relay looks up an allocation it has not seen yet (the service's storage), so an allocation
/// made by any instance of the service can be carried by this relay node.
/// </summary>
public interface IRelayAllocationSource
{
    /// <summary>The allocation, or null when it does not exist, was freed or belongs to another relay node.</summary>
    ValueTask<RelayAllocationKeys?> FindAsync(Guid allocationId, CancellationToken cancellationToken);

    /// <summary>Called when the relay dropped an allocation that carried no traffic for its idle time.</summary>
    ValueTask ReportIdleAsync(Guid allocationId, CancellationToken cancellationToken);
}
