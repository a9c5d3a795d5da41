namespace Dunmarrow.Netcode.Transports.Relay;

/// <summary>
/// The channels one end holds, one per peer it talks to, learnt from the relay's answers to its binds, and
/// when each is due to be bound again. A peer's data goes compact only while the relay's latest word on its
/// channel was an answer to a bind; a notice that the channel is unknown sends it in full until the next.
/// The packet layer uses it on the UDP link's thread, the transport's poll on the game thread: one lock guards it.
/// </summary>
internal sealed class RelayPeerChannels
{
    /// <summary>A channel in use is bound again this often, so the relay keeps its number and address alive.</summary>
    public static readonly TimeSpan RebindInterval = TimeSpan.FromSeconds(3);

    /// <summary>A bind not answered, or a channel said to be unknown, is bound again after this long at most once.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromMilliseconds(250);

    /// <summary>Hellos that ask for full datagrams go at most this often, however many strange channels come in.</summary>
    public static readonly TimeSpan FreshHelloInterval = TimeSpan.FromMilliseconds(500);

    private sealed class Peer(ushort id)
    {
        public readonly ushort Id = id;
        public int Channel;
        public bool Compact;
        public long BindSentAt = long.MinValue / 2;
        public long UsedAt;
    }

    private readonly Lock gate = new();
    private readonly TimeProvider time;
    private readonly long rebindTicks, retryTicks, freshHelloTicks;
    private readonly Dictionary<ushort, Peer> byPeer = [];
    private readonly Dictionary<int, Peer> byChannel = [];
    private readonly List<ushort> quiet = [];
    private bool freshHelloWanted;
    private long freshHelloAt = long.MinValue / 2;

    public RelayPeerChannels(TimeProvider time)
    {
        this.time = time;
        rebindTicks = Ticks(RebindInterval);
        retryTicks = Ticks(RetryInterval);
        freshHelloTicks = Ticks(FreshHelloInterval);
    }

    /// <summary>The channel to send to <paramref name="peer"/> on, or 0: then the datagram goes in full and a bind is due.</summary>
    public int ForSending(ushort peer)
    {
        lock (gate)
        {
            var p = Of(peer);
            p.UsedAt = time.GetTimestamp();
            return p.Compact ? p.Channel : 0;
        }
    }

    /// <summary>The peer whose data comes on <paramref name="channel"/>; false for a channel this end was never given.</summary>
    public bool TryGetPeer(int channel, out ushort peer)
    {
        lock (gate)
        {
            peer = 0;
            if (!byChannel.TryGetValue(channel, out var p)) return false;
            p.UsedAt = time.GetTimestamp();
            peer = p.Id;
            return true;
        }
    }

    /// <summary>A full datagram came from <paramref name="peer"/>: the channel to it is still in use.</summary>
    public void HeardFrom(ushort peer)
    {
        lock (gate)
        {
            if (byPeer.TryGetValue(peer, out var p)) p.UsedAt = time.GetTimestamp();
        }
    }

    /// <summary>The relay's authenticated answer to a bind.</summary>
    public void Bound(ushort peer, int channel)
    {
        lock (gate)
        {
            var p = Of(peer);
            if (p.Channel != channel)
            {
                if (p.Channel != 0) byChannel.Remove(p.Channel);
                if (byChannel.Remove(channel, out var before)) before.Channel = 0;
                byChannel[channel] = p;
                p.Channel = channel;
            }
            p.Compact = true;
        }
    }

    /// <summary>The relay said a channel is unknown (not authenticated, so it only ever costs full datagrams and a bind).</summary>
    public void Unknown(int channel)
    {
        lock (gate)
        {
            if (byChannel.TryGetValue(channel, out var p)) p.Compact = false;
        }
    }

    /// <summary>The relay sent data on a channel this end does not hold: ask it for full datagrams.</summary>
    public void StrangeChannel()
    {
        lock (gate) freshHelloWanted = true;
    }

    /// <summary>True when a hello asking for full datagrams is wanted and allowed now.</summary>
    public bool WantsFreshHello
    {
        get
        {
            lock (gate) return FreshHelloAllowed();
        }
    }

    private bool FreshHelloAllowed() => freshHelloWanted && time.GetTimestamp() - freshHelloAt >= freshHelloTicks;

    /// <summary>Whether the hello being sent asks for full datagrams; a yes counts as sent.</summary>
    public bool TakeFreshHello()
    {
        lock (gate)
        {
            if (!FreshHelloAllowed()) return false;
            freshHelloWanted = false;
            freshHelloAt = time.GetTimestamp();
            return true;
        }
    }

    /// <summary>
    /// Adds the peers whose channel is due to be bound (counting each as sent), and forgets peers unused for a
    /// rebind interval, so a peer that left is not bound for ever.
    /// </summary>
    public void DueBinds(List<ushort> binds)
    {
        lock (gate)
        {
            long now = time.GetTimestamp();
            foreach (var p in byPeer.Values)
            {
                if (now - p.UsedAt > rebindTicks)
                {
                    quiet.Add(p.Id);
                    continue;
                }
                if (now - p.BindSentAt < (p.Compact ? rebindTicks : retryTicks)) continue;
                p.BindSentAt = now;
                binds.Add(p.Id);
            }
            foreach (var id in quiet)
                if (byPeer.Remove(id, out var p) && p.Channel != 0) byChannel.Remove(p.Channel);
            quiet.Clear();
        }
    }

    /// <summary>
    /// Forgets every channel, as at the start; <paramref name="freshHello"/> makes the first hello ask for full
    /// datagrams (a host, which says hello first, while the relay may still think an earlier run holds its channels).
    /// </summary>
    public void Clear(bool freshHello = false)
    {
        lock (gate)
        {
            byPeer.Clear();
            byChannel.Clear();
            freshHelloWanted = freshHello;
            freshHelloAt = long.MinValue / 2;
        }
    }

    private Peer Of(ushort peer)
    {
        if (!byPeer.TryGetValue(peer, out var p)) byPeer[peer] = p = new Peer(peer);
        return p;
    }

    private long Ticks(TimeSpan span) => (long)(span.TotalSeconds * time.TimestampFrequency);
}
