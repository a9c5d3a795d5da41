using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

/// <summary>
/// A client's estimate of the host's clock, from the host's replies to its pings. Every call is given the
/// phone's own time, so the estimate depends on nothing else.
/// </summary>
internal sealed class NetworkClock
{
    public const float PingInterval = 1f;
    public const float FastPingInterval = 0.2f;

    /// <summary>Pings sent at the fast interval after the start, so the estimate settles quickly.</summary>
    public const int FastPings = 5;

    /// <summary>Beyond this the estimate jumps instead of easing toward a new measurement.</summary>
    public const double SnapError = 0.5;

    /// <summary>A reply slower than this is not a time reply at all.</summary>
    public const double MaxRoundTrip = 10;

    private double offset;
    private double targetOffset;
    private double bestRoundTrip = double.MaxValue;
    private double lastPingAt = double.MinValue;
    private int pingsSent;

    /// <summary>Whether the host's clock has been heard (with the join's answer).</summary>
    public bool Known { get; private set; }

    /// <summary>The host's clock as estimated at the last <see cref="Advance"/>; it never runs backwards.</summary>
    public double ServerTime { get; private set; }

    /// <summary>The smoothed round trip to the host in seconds; 0 until the first reply.</summary>
    public double RoundTrip { get; private set; }

    public void Reset()
    {
        offset = targetOffset = RoundTrip = 0;
        bestRoundTrip = double.MaxValue;
        lastPingAt = double.MinValue;
        pingsSent = 0;
        Known = false;
        ServerTime = 0;
    }

    /// <summary>Starts from the host's time as the join's answer gave it.</summary>
    public void Start(double hostTime, double now)
    {
        offset = targetOffset = hostTime - now;
        Known = true;
        ServerTime = hostTime;
    }

    /// <summary>Moves the estimate on to <paramref name="now"/>, easing toward the latest measurement.</summary>
    public void Advance(double now)
    {
        if (!Known) return;
        // A tenth of the error per frame, so the clock never visibly jumps.
        double error = targetOffset - offset;
        offset += Math.Abs(error) > SnapError ? error : error * 0.1;
        ServerTime = Math.Max(ServerTime, now + offset);
    }

    /// <summary>True when a ping is due at <paramref name="now"/>; the ping counts as sent.</summary>
    public bool TakePing(double now)
    {
        float interval = pingsSent < FastPings ? FastPingInterval : PingInterval;
        if (!Known || now - lastPingAt < interval) return false;
        lastPingAt = now;
        pingsSent++;
        return true;
    }

    /// <summary>
    /// Takes the host's reply to a ping sent at <paramref name="sentAt"/>. A reply that is impossible
    /// (negative or huge round trip, a host time that is not a number) is a malformed message.
    /// </summary>
    public void Reply(double sentAt, double hostTime, double now)
    {
        double rtt = now - sentAt;
        if (rtt < 0 || rtt > MaxRoundTrip || !double.IsFinite(hostTime)) throw new MalformedPacketException($"Implausible time reply (round trip {rtt}).");
        RoundTrip = RoundTrip == 0 ? rtt : RoundTrip + (rtt - RoundTrip) * 0.2;
        // Replies that took longest say least about the host's clock; trust those near the best round trip.
        bestRoundTrip = Math.Min(bestRoundTrip * 1.05 + 0.001, rtt);
        if (rtt > bestRoundTrip * 1.5 + 0.005) return;
        targetOffset = hostTime + rtt / 2 - now;
    }
}
