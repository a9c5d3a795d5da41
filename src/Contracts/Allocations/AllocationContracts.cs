namespace Dunmarrow.Contracts.Allocations;

public sealed record CreateAllocationRequest(int MaxConnections);

/// <summary>
/// What the host of an allocation learns: where the relay node is, the allocation, and its own connection
/// (id, key and connection data). The allocation's own key never leaves the service.
/// </summary>
public sealed record Allocation(
    Guid AllocationId,
    string RelayNode,
    string Address,
    int Port,
    byte[] AllocationIdBytes,
    ulong ConnectionId,
    byte[] Key,
    byte[] ConnectionData,
    DateTimeOffset ExpiresAt);

public sealed record JoinCodeResponse(string JoinCode);

public sealed record JoinAllocationRequest(string? JoinCode);

/// <summary>What a joining client learns: the same as the host, plus the host's connection data.</summary>
public sealed record JoinAllocation(
    Guid AllocationId,
    string RelayNode,
    string Address,
    int Port,
    byte[] AllocationIdBytes,
    ulong ConnectionId,
    byte[] Key,
    byte[] ConnectionData,
    byte[] HostConnectionData);
