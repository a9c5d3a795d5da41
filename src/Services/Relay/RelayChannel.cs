namespace Dunmarrow.Services.Relay;

/// <summary>
/// Game data from <see cref="Owner"/> to <see cref="Peer"/> of one allocation, in compact datagrams the
/// relay takes only from the owner's bound address. The same number, the other way, tells the owner which
/// peer a compact datagram from the relay comes from.
/// </summary>
internal sealed class RelayChannel(int number, RelayAllocation allocation, RelayConnection owner, RelayConnection peer)
{
    public int Number { get; } = number;
    public RelayAllocation Allocation { get; } = allocation;
    public RelayConnection Owner { get; } = owner;
    public RelayConnection Peer { get; } = peer;

    /// <summary>
    /// True once the owner has sent data on the channel, which shows it holds the number: only then does the
    /// relay send it the peer's data in compact datagrams. A full datagram or a hello from the owner that holds
    /// no channels clears it, so an end that lost the number gets full datagrams again.
    /// </summary>
    public bool InUse { get; set; }
}
