using System.Globalization;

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
            var relayed = new Match(relay).Run(throughRelay: true, clients: 11, warmup, measure);
            Console.Error.WriteLine($"DEBUG direct up {direct.DatagramsUpPerClient:F1} down {direct.DatagramsDownPerClient:F1} relayed up {relayed.DatagramsUpPerClient:F1} down {relayed.DatagramsDownPerClient:F1}; binds {relay.Node.Statistics.Binds} hellos {relay.Node.Statistics.Hellos} notices {relay.Node.Statistics.ChannelNotices} fwd {relay.Node.Statistics.Forwarded} compact {relay.Node.Statistics.ForwardedCompact} dropped {relay.Node.Statistics.Dropped} np {relay.Node.Statistics.NoPeer} uch {relay.Node.Statistics.UnknownChannel} ua {relay.Node.Statistics.UnknownAllocation} rep {relay.Node.Statistics.Replayed} mal {relay.Node.Statistics.Malformed}");
            var (d, r) = RoundTrip.Run(relay, pings);
            double added = relayed.BytesPerClient / direct.BytesPerClient - 1;
            double beyondHeader = (relayed.BytesPerClient - relayed.DatagramsPerClient * Contracts.Relay.RelayChannelData.HeaderSize) / direct.BytesPerClient - 1;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{run,3}  {direct.DownPerClient,7:F0} / {direct.UpPerClient,5:F0} ({direct.DatagramsPerClient,5:F1})          {relayed.DownPerClient,7:F0} / {relayed.UpPerClient,5:F0} ({relayed.DatagramsPerClient,5:F1})          {added,7:P1} ({beyondHeader,6:P1})         | {d.P50,7:F3} / {d.P99,6:F3}       {r.P50,6:F3} / {r.P99,6:F3}     {r.P50 - d.P50,6:F3} / {r.P99 - d.P99,6:F3}  {d.Lost}/{r.Lost}"));
            ok &= added < 0.05 && r.P99 - d.P99 < 1;
        }
        Console.WriteLine(ok ? "goals met: the relay adds under 5 % bytes and under 1 ms to the p99 round trip" : "GOALS NOT MET");
        return ok ? 0 : 1;
    }
}
