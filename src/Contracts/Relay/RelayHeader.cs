namespace Dunmarrow.Contracts.Relay;

/// <summary>
/// The fixed header of a relay datagram. <see cref="ConnectionId"/> is the end whose key tags the datagram
/// (the sender on the way to the relay, the receiver on the way from it); <see cref="PeerId"/> is the other
/// end (the target on the way to the relay, the source on the way from it).
/// </summary>
public readonly record struct RelayHeader(RelayDatagramKind Kind, Guid AllocationId, ushort ConnectionId, ushort PeerId, ulong Sequence);
