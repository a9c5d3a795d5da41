namespace Dunmarrow.Services.Relay;

/// <summary>
/// Counters of one relay node, written by its forwarding thread alone and read by anyone (metrics, tests).
/// Dropped datagrams are only counted, never logged, so a flood cannot fill the logs.
/// </summary>
public sealed class RelayStatistics
{
    internal long received, forwarded, hellos, malformed, unknownAllocation, unknownConnection, badTag, replayed, noPeer,
        sendErrors, lookups, lookupsThrottled, allocationsAdmitted, allocationsIdle, allocationsExpired;
    internal int allocationsLive;

    public long Received => Volatile.Read(ref received);
    public long Forwarded => Volatile.Read(ref forwarded);
    public long Hellos => Volatile.Read(ref hellos);
    public long Malformed => Volatile.Read(ref malformed);
    public long UnknownAllocation => Volatile.Read(ref unknownAllocation);
    public long UnknownConnection => Volatile.Read(ref unknownConnection);
    public long BadTag => Volatile.Read(ref badTag);
    public long Replayed => Volatile.Read(ref replayed);
    public long NoPeer => Volatile.Read(ref noPeer);
    public long SendErrors => Volatile.Read(ref sendErrors);
    public long Lookups => Volatile.Read(ref lookups);
    public long LookupsThrottled => Volatile.Read(ref lookupsThrottled);
    public long AllocationsAdmitted => Volatile.Read(ref allocationsAdmitted);
    public long AllocationsIdle => Volatile.Read(ref allocationsIdle);
    public long AllocationsExpired => Volatile.Read(ref allocationsExpired);
    public int AllocationsLive => Volatile.Read(ref allocationsLive);

    /// <summary>Every datagram that was not forwarded and was no hello.</summary>
    public long Dropped => Malformed + UnknownAllocation + UnknownConnection + BadTag + Replayed + NoPeer;
}
