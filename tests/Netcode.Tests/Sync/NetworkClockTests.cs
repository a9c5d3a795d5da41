using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode.Tests.Sync;

public sealed class NetworkClockTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// A client whose own clock is <paramref name="hostAhead"/> seconds behind the host's, pinging over a link
    /// of <paramref name="oneWay"/> seconds each way; every <paramref name="slowEvery"/>th reply is held up
    /// by <paramref name="holdUp"/> more. Returns the clock after <paramref name="seconds"/>, and the largest
    /// error of the estimate after the first two seconds.
    /// </summary>
    private static (NetworkClock Clock, double Now, double WorstError) Run(double hostAhead, double oneWay, double seconds, int slowEvery = 0, double holdUp = 0)
    {
        var clock = new NetworkClock();
        double now = 0;
        clock.Start(hostAhead + now - oneWay, now);
        var replies = new List<(double ArrivesAt, double SentAt, double HostTime)>();
        int pings = 0;
        double worst = 0;
        for (; now < seconds; now += Frame)
        {
            foreach (var r in replies.Where(r => r.ArrivesAt <= now).ToList())
            {
                clock.Reply(r.SentAt, r.HostTime, now);
                replies.Remove(r);
            }
            clock.Advance(now);
            if (now > 2) worst = Math.Max(worst, Math.Abs(clock.ServerTime - (now + hostAhead)));
            if (!clock.TakePing(now)) continue;
            double extra = slowEvery > 0 && ++pings % slowEvery == 0 ? holdUp : 0;
            replies.Add((now + 2 * oneWay + extra, now, now + oneWay + hostAhead));
        }
        return (clock, now, worst);
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(12.5, 0.04)]
    [InlineData(-3.0, 0.15)]
    public void The_estimate_settles_on_the_hosts_clock_and_the_round_trip(double hostAhead, double oneWay)
    {
        var (clock, now, _) = Run(hostAhead, oneWay, seconds: 8);
        // Replies are read on the frame after they arrive, so the estimate is good to a frame.
        Assert.InRange(clock.ServerTime - (now - Frame + hostAhead), -Frame, Frame);
        Assert.InRange(clock.RoundTrip, 2 * oneWay - 0.001, 2 * oneWay + Frame + 0.001);
    }

    [Fact]
    public void Replies_held_up_on_the_way_do_not_pull_the_estimate_late()
    {
        var (_, _, worst) = Run(hostAhead: 4, oneWay: 0.03, seconds: 12, slowEvery: 2, holdUp: 0.3);
        Assert.InRange(worst, 0, Frame);
    }

    [Fact]
    public void The_estimate_eases_toward_a_small_correction_never_runs_backwards_and_jumps_a_large_one()
    {
        var clock = new NetworkClock();
        clock.Start(hostTime: 10, now: 0);
        // The host is really 0.2 s behind what the join said: the estimate must slow down, not step back.
        clock.Reply(sentAt: 0, hostTime: 9.8, now: 0);
        double last = clock.ServerTime;
        for (double now = Frame; now < 1; now += Frame)
        {
            clock.Advance(now);
            Assert.True(clock.ServerTime >= last);
            last = clock.ServerTime;
        }
        Assert.InRange(last - (1 - Frame + 9.8), -0.01, 0.01);

        clock.Reply(sentAt: 1, hostTime: 30, now: 1);
        clock.Advance(1);
        Assert.Equal(30, clock.ServerTime, 6);
    }

    [Fact]
    public void Pings_go_out_quickly_at_first_then_once_a_second_and_not_before_the_host_was_heard()
    {
        var clock = new NetworkClock();
        Assert.False(clock.TakePing(0));
        clock.Start(hostTime: 0, now: 0);
        var sent = new List<double>();
        for (int frame = 0; frame < 60 * 4; frame++)
            if (clock.TakePing(frame * Frame)) sent.Add(frame * Frame);
        var gaps = sent.Zip(sent.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(7, gaps.Count);
        Assert.All(gaps.Take(NetworkClock.FastPings - 1), g => Assert.InRange(g, 0.2, 0.2 + Frame));
        Assert.All(gaps.Skip(NetworkClock.FastPings - 1), g => Assert.InRange(g, 1, 1 + Frame));
    }

    [Theory]
    [InlineData(5.0, 20.0, 4.0)]
    [InlineData(1.0, 20.0, 12.0)]
    [InlineData(1.0, double.NaN, 2.0)]
    [InlineData(1.0, double.PositiveInfinity, 2.0)]
    public void An_impossible_reply_is_malformed_and_changes_nothing(double sentAt, double hostTime, double now)
    {
        var clock = new NetworkClock();
        clock.Start(hostTime: 20, now: 1);
        Assert.Throws<MalformedPacketException>(() => clock.Reply(sentAt, hostTime, now));
        Assert.Equal(0, clock.RoundTrip);
        clock.Advance(now);
        Assert.Equal(20 + now - 1, clock.ServerTime, 6);
    }

    [Fact]
    public void A_reset_forgets_the_host()
    {
        var (clock, _, _) = Run(hostAhead: 3, oneWay: 0.05, seconds: 2);
        clock.Reset();
        Assert.False(clock.Known);
        Assert.Equal(0, clock.ServerTime);
        Assert.Equal(0, clock.RoundTrip);
    }
}
