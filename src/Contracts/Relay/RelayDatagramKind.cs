namespace Dunmarrow.Contracts.Relay;

/// <summary>
/// What a relay datagram is. The kind is covered by the tag, so a datagram sent to the relay can never be
/// reflected back to its sender as if it came from the relay.
/// </summary>
public enum RelayDatagramKind : byte
{
    /// <summary>From an end to the relay, to be forwarded to the peer it names.</summary>
    ToRelay = 1,

    /// <summary>From the relay to an end, naming the peer it came from.</summary>
    FromRelay = 2,

    /// <summary>From an end to the relay: binds the end's address and keeps the allocation alive; never forwarded.</summary>
    Hello = 3,
}
