namespace Dunmarrow.Services.Relay;

/// <summary>What the relay needs to know of one allocation to check and forward its datagrams.</summary>
public sealed record RelayAllocationKeys(Guid AllocationId, byte[] Key, int MaxConnections, DateTimeOffset ExpiresAt);
