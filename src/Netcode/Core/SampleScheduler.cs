using Dunmarrow.Netcode.Components;

namespace Dunmarrow.Netcode;

/// <summary>
/// Decides which synchronisers' samples go out on each sample tick: a changed sample for a few ticks in a
/// row (so one lost packet does not lose the change), an unchanged one about once a second (for late
/// joiners and lost packets). Owners take their samples here; the host also relays what other owners sent.
/// </summary>
internal sealed class SampleScheduler
{
    /// <summary>Ticks a changed sample is repeated for.</summary>
    public const int RepeatTicks = 3;

    /// <summary>Ticks after which an unchanged sample is sent again.</summary>
    public const int KeepAliveTicks = 30;

    /// <summary>An object a phone wants but does not draw is sent on one sample tick in this many.</summary>
    public const int UndrawnEvery = 6;

    // Room for a few synchronisers on each object a match holds, made up front.
    private readonly List<NetworkSynchroniser> all = new(4 * NetworkManager.ExpectedObjects);
    private readonly List<NetworkSynchroniser> due = new(4 * NetworkManager.ExpectedObjects);
    private float accumulator;

    /// <summary>Sample ticks so far.</summary>
    public int Tick { get; private set; }

    public IReadOnlyList<NetworkSynchroniser> All => all;

    public void Add(NetworkSynchroniser s) => all.Add(s);

    public void Remove(NetworkSynchroniser s) => all.Remove(s);

    public void Reset()
    {
        all.Clear();
        due.Clear();
        accumulator = 0;
        Tick = 0;
    }

    /// <summary>
    /// Every frame: owners notice what must not wait for a tick. When <paramref name="dt"/> completes a tick at
    /// <paramref name="rate"/> ticks a second, returns the synchronisers to send, stamped <paramref name="now"/>;
    /// otherwise an empty list. A client sends only what it owns; the host also relays.
    /// </summary>
    public IReadOnlyList<NetworkSynchroniser> Advance(float dt, int rate, double now, bool relay)
    {
        due.Clear();
        foreach (var s in all) if (s.IsOwner) s.Observe();
        float interval = 1f / Math.Max(1, rate);
        accumulator += dt;
        if (accumulator < interval) return due;
        // A long frame counts one tick, not a burst of them.
        accumulator = accumulator >= 2 * interval ? 0 : accumulator - interval;
        Tick++;
        foreach (var s in all)
        {
            if (s.IsOwner && s.Capture())
            {
                s.HasLatest = true;
                s.LatestStamp = now;
                s.LastChangeTick = Tick;
            }
            if (!s.HasLatest || (!relay && !s.IsOwner)) continue;
            if (Tick - s.LastChangeTick < RepeatTicks || Tick - s.LastSentTick >= KeepAliveTicks)
            {
                s.LastSentTick = Tick;
                due.Add(s);
            }
        }
        return due;
    }

    /// <summary>
    /// Whether to send a phone that does not draw it this synchroniser's sample now: on its object's tick of
    /// every <see cref="UndrawnEvery"/> (spread by object id, so no tick carries them all), when it was due
    /// since the last such tick. A change goes out on <see cref="RepeatTicks"/> of these ticks, as it does
    /// on as many full-rate ticks.
    /// </summary>
    public bool DueUndrawn(NetworkSynchroniser s)
    {
        if ((Tick + (int)(s.NetworkObjectId % UndrawnEvery)) % UndrawnEvery != 0) return false;
        return Tick - s.LastChangeTick < RepeatTicks * UndrawnEvery || Tick - s.LastSentTick < UndrawnEvery;
    }

    /// <summary>The host took a new sample from a client owner: it counts as changed, to be relayed.</summary>
    public void Received(NetworkSynchroniser s) => s.LastChangeTick = Tick;

    /// <summary>Shows every synchronised object this phone does not own as it was at <paramref name="renderTime"/>.</summary>
    public void Apply(double renderTime)
    {
        foreach (var s in all)
            if (!s.IsOwner) s.Apply(renderTime);
    }
}
