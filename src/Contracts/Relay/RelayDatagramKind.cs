namespace Dunmarrow.Contracts.Relay;

/// <summary>
/// What a relay datagram is: the first byte of every datagram. The authenticated kinds (1 to 5) have the
/// kind under the tag, so a datagram sent to the relay can never be reflected back to its sender as if it
/// came from the relay. Game data on a bound channel has no kind byte of its own (see <see cref="RelayChannelData"/>).
/// </summary>
public enum RelayDatagramKind : byte
{
    /// <summary>From an end to the relay, to be forwarded to the peer it names.</summary>
    ToRelay = 1,

    /// <summary>From the relay to an end, naming the peer it came from.</summary>
    FromRelay = 2,

    /// <summary>From an end to the relay: binds the end's address and keeps the allocation alive; never forwarded.</summary>
    Hello = 3,

    /// <summary>From an end to the relay: binds the end's address and asks for the channel to the peer it names.</summary>
    Bind = 4,

    /// <summary>From the relay to an end, answering a bind: the channel number to the peer it names.</summary>
    Bound = 5,

    /// <summary>
    /// From the relay to an end, not authenticated: the channel of a compact datagram it got is not bound to the
    /// address it came from. Only ever makes an end bind again, which it does with an authenticated datagram.
    /// </summary>
    ChannelUnknown = 6,
}
