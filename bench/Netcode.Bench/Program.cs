using System.Globalization;

namespace Dunmarrow.Netcode.Bench;

/// <summary>
/// Bandwidth and host cost of a full local match: a host and 11 clients over UDP on 127.0.0.1, 12 soldiers
/// spread over the map, moving and turning, record values changing a few times a second. Each run measures
/// the match twice, once with every phone sent every soldier (as before interest management) and once
/// with each phone sent only the soldiers near its own, and compares the two.
/// Usage: dotnet run -c Release --project bench/Netcode.Bench [-- runs warmupSeconds measureSeconds]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        float warmup = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 150;
        float measure = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 20;
        // LiteNetLib's packet pool grows to its working size during the first minute (a 1,456-byte buffer
        // now and then, the last about 60 s in); the warm-up lets that finish before the steady state.
        Console.WriteLine($"host + 11 clients over UDP 127.0.0.1, {warmup} s warm-up, {measure} s measured; bytes are UDP payload counted by LiteNetLib at the socket");
        Console.WriteLine("run  sent       soldiers  down B/s/client  up B/s/client  down pkt/s  up pkt/s  host us/tick (avg, p99)  host B alloc/tick (ticks that allocated)");
        bool ok = true;
        for (int run = 1; run <= runs; run++)
        {
            var all = new Session().Run(clients: 11, warmup, measure, interest: false);
            Print(run, "everyone", all);
            var near = new Session().Run(clients: 11, warmup, measure, interest: true);
            Print(run, "near only", near);
            double share = near.DownPerClient / all.DownPerClient;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"     down with interest management: {share:P0} of sending everyone ({1 - share:P0} less)"));
            ok &= all.DownPerClient <= 6000 && all.UpPerClient <= 3000 && all.BytesAllocatedPerTick == 0 && near.BytesAllocatedPerTick == 0 && share <= 2.0 / 3;
        }
        Console.WriteLine(ok
            ? "goals met: <= 6 KB/s down, <= 3 KB/s up per client, at least a third less down with interest management, 0 B allocated per host tick"
            : "GOALS NOT MET");
        return ok ? 0 : 1;
    }

    private static void Print(int run, string sent, Session.Result r)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{run,3}  {sent,-9}  {r.Soldiers,8}  {r.DownPerClient,15:F0}  {r.UpPerClient,13:F0}  {r.DownPacketsPerClient,10:F1}  {r.UpPacketsPerClient,8:F1}  {r.HostMicrosPerTick,12:F0}, {r.HostP99Micros,6:F0}  {r.BytesAllocatedPerTick,17:F1} ({r.AllocatingTicks} of {r.Ticks})"));
    }
}
