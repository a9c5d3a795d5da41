using Dunmarrow.Engine.Navigation;

namespace Dunmarrow.Game.Bench;

/// <summary>
/// Times the host's simulation of a solo match with 1 player and 11 bots (vision, paths, shots, physics):
/// each World.Step(1/50) at p50 and p99, and the bytes it allocates, after a warm-up that lets every
/// pool and buffer reach its working size. Usage: dotnet run -c Release --project bench/Game.Bench [-- ticks [seed [bots]]] [clock] [watch]
/// ("watch" names the types that allocate most while measuring). With "players4" first, it measures the
/// host of a 4-player match instead (see <see cref="FourPlayers"/>): [-- players4 [frames]] [watch]; with "throws", the
/// solo host with the player throwing grenades, smoke bombs and mines (see <see cref="Throws"/>): [-- throws [ticks [seed]]].
/// With "profile" first, it times loading and writing the profile on disk (see <see cref="ProfileBench"/>): [-- profile [runs]].
/// With "flood" first, a match over UDP under a flood of junk datagrams (see <see cref="Flood"/>): [-- flood [seconds [rate]]].
/// With "largest" first, the largest match, 10 players and 11 bots (see <see cref="LargestMatch"/>), after the solo host
/// above as the yardstick: [-- largest [frames]] [tdm|ffa] [udp] [watch] [wire]; with "growth", how a client's traffic and the
/// host's tick grow from 4 to 12 to 21 soldiers: [-- growth [frames]] [udp].
/// </summary>
public static class Program
{
    private const int WarmUpTicks = 3000;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "flood")
        {
            float seconds = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var sec) && sec > 0 ? sec : 30;
            int rate = args.Length > 2 && int.TryParse(args[2], out var r) && r > 0 ? r : 50_000;
            return Flood.Run(seconds, rate);
        }
        if (args.Length > 0 && args[0] == "throws")
        {
            int ticks = args.Length > 1 && int.TryParse(args[1], out var t) && t > 0 ? t : 6000;
            int seed = args.Length > 2 && int.TryParse(args[2], out var s) ? s : 7;
            return Watched(args, on => Throws.Run(ticks, seed, 11, on));
        }
        if (args.Length > 0 && args[0] == "players4")
        {
            int frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 1800;
            return Watched(args, on => FourPlayers.Run(frames, on));
        }
        if (args.Length > 0 && args[0] is "largest" or "growth")
        {
            int frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 3600;
            byte[] modes = args.Contains("tdm") ? [1] : args.Contains("ffa") ? [0] : [1, 0];
            return args[0] == "largest" ? Largest(frames, modes, args.Contains("udp"), args) : Growth(frames, modes, args.Contains("udp"));
        }
        if (args.Length > 0 && args[0] == "profile")
            return ProfileBench.Run(args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 1000);
        return Solo(args);
    }

    /// <summary>Runs a measurement, with the allocation watch switched on around its measured part when asked.</summary>
    private static int Watched(string[] args, Func<Action<bool>?, int> measure)
    {
        if (!args.Contains("watch")) return measure(null);
        using var watch = new AllocWatch();
        int result = measure(on => watch.On = on);
        lock (watch.Types)
            foreach (var kv in watch.Types.OrderByDescending(k => k.Value).Take(8)) Console.WriteLine($"  allocation samples: {kv.Value} x {kv.Key}");
        return result;
    }

    private static int Solo(string[] args)
    {
        int ticks = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 6000;
        int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 7;
        int botCount = args.Length > 2 && int.TryParse(args[2], out var b) ? b : 11;
        var match = new HostMatch(botCount, seed);
        match.StepUntilOpen();
        // The HUD clock builds its label text when the seconds change; "clock" keeps it on to show what it costs.
        if (!args.Contains("clock")) match.DetachClockLabel();
        for (int i = 0; i < WarmUpTicks; i++) match.World.Step(HostMatch.Frame);

        // Listening to the runtime's events allocates too: only when asked.
        using var watch = args.Contains("watch") ? new AllocWatch { On = true } : null;
        var meter = new StepMeter(match.World, ticks);
        int gcBefore = GC.CollectionCount(0);
        var bots = match.Spawner.Spawned;
        int killsBefore = bots.Sum(b => b.Kills.Value);
        for (int i = 0; i < ticks; i++) meter.Step(HostMatch.Frame);
        int collections = GC.CollectionCount(0) - gcBefore;
        if (watch is not null)
        {
            watch.On = false;
            lock (watch.Types)
                foreach (var kv in watch.Types.OrderByDescending(k => k.Value).Take(8)) Console.WriteLine($"  allocation samples: {kv.Value} x {kv.Key}");
        }
        var times = meter.Milliseconds;
        Array.Sort(times);

        var finder = PathService.Find(match.World)?.Finder;
        Console.WriteLine($"Host of a solo match: 1 player, {bots.Count} bots, {ticks} ticks of 1/50 s after {WarmUpTicks} warm-up ticks (seed {seed})");
        Console.WriteLine($"  tick p50 {Pct(times, 0.50):0.000} ms   p99 {Pct(times, 0.99):0.000} ms   max {times[^1]:0.000} ms   mean {times.Average():0.000} ms");
        Console.WriteLine(meter.Allocation("tick") + $"; {collections} gen-0 collections");
        Console.WriteLine($"  path requests served {PathService.Find(match.World)?.ServedCount}, most nodes one request expanded {finder?.PeakExpandedNodes} (cap {finder?.MaxExpandedNodes})");
        Console.WriteLine($"  kills while measured {bots.Sum(b => b.Kills.Value) - killsBefore}, shot errors {match.Errors}");
        return 0;
    }

    private static int Largest(int frames, byte[] modes, bool udp, string[] args)
    {
        var solo = SoloTicks(3000, 7, 11);
        Console.WriteLine($"Yardstick, the solo host (1 player, 11 bots), 3000 ticks of 1/50 s: {solo}");
        foreach (byte mode in modes)
        {
            var r = args.Contains("watch") ? WatchedLargest(frames, mode, udp) : LargestMatch.Run(10, 11, mode, frames, udp, tally: args.Contains("wire"));
            Console.WriteLine($"Host of the largest match, {ModeName(mode)} over {(udp ? "UDP on 127.0.0.1" : "the in-memory network")}: 10 players, {r.Soldiers} soldiers, {frames} ticks of 1/60 s after {LargestMatch.WarmUpFrames} warm-up ticks ({Environment.ProcessorCount} cores)");
            Console.WriteLine($"  tick {r.Ticks}");
            Console.WriteLine($"  against the solo host: p50 x{r.Ticks.P50 / solo.P50:0.00}, p99 x{r.Ticks.P99 / solo.P99:0.00}");
            Console.WriteLine(r.Meter.Allocation("tick") + $"; {r.Collections} gen-0 collections");
            Console.WriteLine($"  per client: down {r.DownPerClient:0} B/s, up {r.UpPerClient:0} B/s; while measured {r.Kills} kills, {r.Thrown} grenades, smoke bombs and mines thrown");
            if (udp) Console.WriteLine($"  datagrams a second per client: down {r.DatagramsDownPerClient:0}, up {r.DatagramsUpPerClient:0}");
        }
        return 0;
    }

    private static LargestMatch.Result WatchedLargest(int frames, byte mode, bool udp)
    {
        using var watch = new AllocWatch();
        var r = LargestMatch.Run(10, 11, mode, frames, udp, on => watch.On = on);
        lock (watch.Types)
            foreach (var kv in watch.Types.OrderByDescending(k => k.Value).Take(8)) Console.WriteLine($"  allocation samples: {kv.Value} x {kv.Key}");
        return r;
    }

    private static readonly (int Players, int Bots)[] Sizes = [(4, 0), (6, 6), (10, 11)];

    private static int Growth(int frames, byte[] modes, bool udp)
    {
        Console.WriteLine($"Traffic per client and host tick by match size, over {(udp ? "UDP on 127.0.0.1 (payload at the socket)" : "the in-memory network (message bytes)")}, {frames} ticks of 1/60 s after {LargestMatch.WarmUpFrames}");
        Console.WriteLine("mode  players  bots  soldiers  down B/s/client  up B/s/client  host tick p50 / p99 / max (ms)  B allocated (ticks)" + (udp ? "  datagrams/s down / up" : ""));
        foreach (byte mode in modes)
            foreach (var (players, bots) in Sizes)
            {
                var r = LargestMatch.Run(players, bots, mode, frames, udp);
                Console.WriteLine($"{ModeName(mode),-4}  {players,7}  {bots,4}  {r.Soldiers,8}  {r.DownPerClient,15:0}  {r.UpPerClient,13:0}  {r.Ticks.P50,12:0.000} / {r.Ticks.P99:0.000} / {r.Ticks.Max:0.000}  {r.Meter.Bytes} ({r.Meter.AllocatingSteps})"
                    + (udp ? $"  {r.DatagramsDownPerClient:0} / {r.DatagramsUpPerClient:0}" : ""));
            }
        return 0;
    }

    private static string ModeName(byte mode) => mode == 0 ? "FFA" : "TDM";

    /// <summary>The solo host's ticks as <see cref="Solo"/> measures them, without the report.</summary>
    private static TickFigures SoloTicks(int ticks, int seed, int botCount)
    {
        var match = new HostMatch(botCount, seed);
        match.StepUntilOpen();
        match.DetachClockLabel();
        for (int i = 0; i < WarmUpTicks; i++) match.World.Step(HostMatch.Frame);
        var meter = new StepMeter(match.World, ticks);
        for (int i = 0; i < ticks; i++) meter.Step(HostMatch.Frame);
        return TickFigures.Of(meter.Milliseconds);
    }

    internal static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
