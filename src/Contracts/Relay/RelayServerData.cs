namespace Dunmarrow.Contracts.Relay;

/// <summary>
/// What one end of a relayed session needs to reach the relay: the node's address, the allocation, and
/// this connection's id and key. The host has <see cref="RelayKeys.HostConnectionId"/>; the service gives
/// joining clients ids from 1 to the allocation's connection count.
/// </summary>
public sealed record RelayServerData(string Address, int Port, Guid AllocationId, ulong ConnectionId, byte[] ConnectionKey, bool IsHost);
