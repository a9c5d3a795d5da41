using System.Globalization;
using Dunmarrow.Services.Relay;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Dunmarrow.Relay.Bench;

/// <summary>
/// The relay node on 127.0.0.1: datagrams forwarded per second by its one forwarding thread (per core), on
/// bound channels as in a match and, for comparison, in full; and the one-way latency it adds at a steady
/// rate against direct UDP, measured in the same run.
/// Usage: dotnet run -c Release --project bench/Relay.Bench [-- runs seconds rate]
/// </summary>
public static class Program
{
    private const int PayloadBytes = 100;
    private const int Senders = 4;

    public static int Main(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        int rate = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20_000;
        var source = new BenchAllocations();
        var options = new RelayOptions { NodeId = "bench", BindAddress = "127.0.0.1", Port = 0 };
        using var node = new RelayNode(Options.Create(options), source, TimeProvider.System, NullLogger<RelayNode>.Instance);
        node.StartAsync(CancellationToken.None).GetAwaiter().GetResult();

        Console.WriteLine($"relay node on {node.LocalEndPoint}, {Environment.ProcessorCount} cores, {PayloadBytes}-byte payloads (+{Contracts.Relay.RelayChannelData.HeaderSize}-byte header on a channel, +{Contracts.Relay.RelayDatagram.HeaderSize} in full)");
        Console.WriteLine($"throughput: {Senders} clients sending flat out for {seconds} s on channels, then in full; latency: {rate} datagrams/s on channels for {seconds} s, direct and relayed in alternating 1 s slices");
        Console.WriteLine("run  forwarded/s  relay thread CPU  forwarded/CPU-s  in full: /CPU-s  | direct p50/p99/p99.9 ms  relayed p50/p99/p99.9 ms  lost d/r  | added p50  added p99");
        bool ok = true;
        for (int run = 1; run <= runs; run++)
        {
            var t = Throughput.Run(node, source, Senders, PayloadBytes, seconds, compact: true);
            var full = Throughput.Run(node, source, Senders, PayloadBytes, seconds, compact: false);
            var (d, r) = Latency.Run(node, source, rate, PayloadBytes, seconds);
            double addedP50 = r.P50 - d.P50, addedP99 = r.P99 - d.P99;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{run,3}  {t.ForwardedPerSecond,11:N0}  {t.RelayCpuShare,15:P0}  {t.ForwardedPerCpuSecond,15:N0}  {full.ForwardedPerCpuSecond,15:N0}  | {d.P50,6:F3} {d.P99,6:F3} {d.P999,6:F3}        {r.P50,6:F3} {r.P99,6:F3} {r.P999,6:F3}         {d.Lost}/{r.Lost}  | {addedP50,8:F3}  {addedP99,9:F3}"));
            ok &= t.ForwardedPerCpuSecond >= 100_000 && addedP99 < 0.5;
        }
        node.StopAsync(CancellationToken.None).GetAwaiter().GetResult();
        Console.WriteLine(ok ? "goals met: >= 100,000 forwarded per CPU-second of the relay thread, < 0.5 ms p99 added" : "GOALS NOT MET");
        return ok ? 0 : 1;
    }
}
