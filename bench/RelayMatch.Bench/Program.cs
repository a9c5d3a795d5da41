/*
 * Compares the two paths run by run on a single relay node that lives for the whole program. Each
 * run plays the direct match, then the relayed one, then times round trips on both paths. Node
 * counters and thread schedules only grow, so each is read before and after the step it describes
 * and subtracted. The exit code is 0 only if no run misses a goal.
 */
using System.Globalization;
using Dunmarrow.Relay.Bench;

namespace Dunmarrow.RelayMatch.Bench;

/// <summary>
/// A 12-soldier match through the relay against the same match over direct UDP, in one run: bytes a
/// second per client, down and up, as the clients' sockets count them, and the round trip the relay adds.
/// Usage: dotnet run -c Release --project bench/RelayMatch.Bench [-- runs warmupSeconds measureSeconds pings]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Arguments go by position, so a later one can be given only with those before it; the
        // invariant culture makes 0.5 parse alike on every machine.
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        float warmup = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        float measure = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 20;
        int pings = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 5000;
        using var relay = new Relay();
        Console.WriteLine($"host + 11 clients on 127.0.0.1, {warmup} s warm-up, {measure} s measured per path; {pings} round trips per path, taking turns; {Environment.ProcessorCount} cores");
        Console.WriteLine($"game data goes through the relay with a {Contracts.Relay.RelayChannelData.HeaderSize}-byte header; \"beyond header\": what the relay adds besides it (binds, and datagrams LiteNetLib sends more)");
        Console.WriteLine("run  direct down/up B/s/client (dgram/s)  relayed down/up B/s/client (dgram/s)  bytes added (beyond header)  | rtt direct p50/p99 ms  relayed p50/p99 ms  added p50/p99 ms  lost d/r");
        bool ok = true;
        for (int run = 1; run <= runs; run++)
        {
            var direct = new Match(relay).Run(throughRelay: false, clients: 11, warmup, measure);
            // Read after the direct match, so the difference covers the relayed match alone.
            var before = Counters(relay);
            var relayed = new Match(relay).Run(throughRelay: true, clients: 11, warmup, measure);
            var during = Counters(relay) - before;
            // Brackets the round trips only, keeping the matches out of the figures; both are
            // zeros where the system offers no such statistics.
            var (relayThread, benchThread) = (ThreadSchedule.Of(RelayThread), ThreadSchedule.OfCurrentThread());
            var (d, r) = RoundTrip.Run(relay, pings);
            (relayThread, benchThread) = (ThreadSchedule.Of(RelayThread) - relayThread, ThreadSchedule.OfCurrentThread() - benchThread);
            // A share of the direct traffic: 2,060 B/s against 2,000 gives 0.03, printed as 3 %.
            double added = relayed.BytesPerClient / direct.BytesPerClient - 1;
            // Takes one channel header off for each relayed datagram, up and down. A datagram sent
            // in full has a larger header, and the excess stays in this figure.
            double beyondHeader = (relayed.BytesPerClient - relayed.DatagramsPerClient * Contracts.Relay.RelayChannelData.HeaderSize) / direct.BytesPerClient - 1;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{run,3}  {direct.DownPerClient,7:F0} / {direct.UpPerClient,5:F0} ({direct.DatagramsPerClient,5:F1})          {relayed.DownPerClient,7:F0} / {relayed.UpPerClient,5:F0} ({relayed.DatagramsPerClient,5:F1})          {added,7:P1} ({beyondHeader,6:P1})         | {d.P50,7:F3} / {d.P99,6:F3}       {r.P50,6:F3} / {r.P99,6:F3}     {r.P50 - d.P50,6:F3} / {r.P99 - d.P99,6:F3}  {d.Lost}/{r.Lost}"));
            // The floor of 1.0 prevents a division by zero when nothing was forwarded, and makes
            // the division a floating-point one.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"     relayed match: {during.Compact / Math.Max(1.0, during.Forwarded),6:P1} of {during.Forwarded:N0} forwarded datagrams on channels, {during.Binds} binds, {during.Notices} unknown-channel notices, {during.Dropped} dropped"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"     round trips: relay thread put on a CPU {relayThread.Slices / (double)Math.Max(1, r.Samples):F2} times a relayed round trip, waiting {relayThread.WaitPerSliceMicros:F1} us for it on average; the bench's polling thread {benchThread.Slices} times, waiting {benchThread.WaitPerSliceMicros:F1} us on average"));
            // One missed goal in any run fails the whole bench. A NaN percentile fails too, since
            // comparing with NaN gives false.
            ok &= added < 0.05 && r.P99 - d.P99 < 1;
        }
        Console.WriteLine(ok ? "goals met: the relay adds under 5 % bytes and under 1 ms to the p99 round trip" : "GOALS NOT MET");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Has to match the name of the node's forwarding thread, which ends in the NodeId that Relay
    /// sets; with another name ThreadSchedule.Of finds nothing and reports zeros.
    /// </summary>
    private const string RelayThread = "Relay bench";

    private readonly record struct RelayCounters(long Forwarded, long Compact, long Binds, long Notices, long Dropped)
    {
        public static RelayCounters operator -(RelayCounters a, RelayCounters b) =>
            new(a.Forwarded - b.Forwarded, a.Compact - b.Compact, a.Binds - b.Binds, a.Notices - b.Notices, a.Dropped - b.Dropped);
    }

    /// <summary>
    /// Copies the figures out one after another while the node keeps running, so they may be a few
    /// datagrams apart.
    /// </summary>
    private static RelayCounters Counters(Relay relay)
    {
        var s = relay.Node.Statistics;
        return new RelayCounters(s.Forwarded, s.ForwardedCompact, s.Binds, s.ChannelNotices, s.Dropped);
    }
}
