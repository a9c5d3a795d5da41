using System.Globalization;

namespace Dunmarrow.Netcode.Bench;

/// <summary>
/// Bandwidth and host cost of a full local match: a host and 11 clients over UDP on 127.0.0.1, 12 soldiers
/// moving and turning, record values changing a few times a second.
/// Usage: dotnet run -c Release --project bench/Netcode.Bench [-- runs warmupSeconds measureSeconds]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        float warmup = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 70;
        float measure = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 20;
        // LiteNetLib's packet pool grows to its working size during the first minute (a 1,456-byte buffer
        // now and then, the last about 60 s in); the warm-up lets that finish before the steady state.
        Console.WriteLine($"host + 11 clients over UDP 127.0.0.1, {warmup} s warm-up, {measure} s measured; bytes are UDP payload counted by LiteNetLib at the socket");
        Console.WriteLine("run  soldiers  down B/s/client  up B/s/client  down pkt/s  up pkt/s  host us/tick (avg, p99)  host B alloc/tick (ticks that allocated)");
        bool ok = true;
        for (int run = 1; run <= runs; run++)
        {
            var r = new Session().Run(clients: 11, warmup, measure);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{run,3}  {r.Soldiers,8}  {r.DownPerClient,15:F0}  {r.UpPerClient,13:F0}  {r.DownPacketsPerClient,10:F1}  {r.UpPacketsPerClient,8:F1}  {r.HostMicrosPerTick,12:F0}, {r.HostP99Micros,6:F0}  {r.BytesAllocatedPerTick,17:F1} ({r.AllocatingTicks} of {r.Ticks})"));
            ok &= r.DownPerClient <= 6000 && r.UpPerClient <= 3000 && r.BytesAllocatedPerTick == 0;
        }
        Console.WriteLine(ok ? "goals met: <= 6 KB/s down, <= 3 KB/s up per client, 0 B allocated per host tick" : "GOALS NOT MET");
        return ok ? 0 : 1;
    }
}
