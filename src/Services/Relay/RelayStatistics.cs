namespace Dunmarrow.Services.Relay;

/// <summary>
/// Counters of one relay node, written by its forwarding thread alone and read by anyone (metrics, tests).
/// Dropped datagrams are only counted, never logged, so a flood cannot fill the logs.
/// </summary>
public sealed class RelayStatistics
{
    internal long received, forwarded, forwardedCompact, hellos, binds, malformed, unknownAllocation, unknownConnection, unknownChannel,
        badTag, replayed, noPeer, channelNotices, sendErrors, lookups, lookupsThrottled, allocationsAdmitted, allocationsIdle, allocationsExpired;
    internal int allocationsLive, channelsLive;

    public long Received => Volatile.Read(ref received);
    public long Forwarded => Volatile.Read(ref forwarded);

    /// <summary>Of <see cref="Forwarded"/>, those sent on in a compact datagram.</summary>
    public long ForwardedCompact => Volatile.Read(ref forwardedCompact);
    public long Hellos => Volatile.Read(ref hellos);
    public long Binds => Volatile.Read(ref binds);
    public long Malformed => Volatile.Read(ref malformed);
    public long UnknownAllocation => Volatile.Read(ref unknownAllocation);
    public long UnknownConnection => Volatile.Read(ref unknownConnection);

    /// <summary>Compact datagrams on a channel the node does not have, or not from the address bound to it.</summary>
    public long UnknownChannel => Volatile.Read(ref unknownChannel);
    public long BadTag => Volatile.Read(ref badTag);
    public long Replayed => Volatile.Read(ref replayed);
    public long NoPeer => Volatile.Read(ref noPeer);

    /// <summary>Notices sent that a channel is unknown; capped a second, so they never outnumber what they answer.</summary>
    public long ChannelNotices => Volatile.Read(ref channelNotices);
    public long SendErrors => Volatile.Read(ref sendErrors);
    public long Lookups => Volatile.Read(ref lookups);
    public long LookupsThrottled => Volatile.Read(ref lookupsThrottled);
    public long AllocationsAdmitted => Volatile.Read(ref allocationsAdmitted);
    public long AllocationsIdle => Volatile.Read(ref allocationsIdle);
    public long AllocationsExpired => Volatile.Read(ref allocationsExpired);
    public int AllocationsLive => Volatile.Read(ref allocationsLive);
    public int ChannelsLive => Volatile.Read(ref channelsLive);

    /// <summary>Every datagram that was not forwarded and was no hello or bind.</summary>
    public long Dropped => Malformed + UnknownAllocation + UnknownConnection + UnknownChannel + BadTag + Replayed + NoPeer;
}
