using System.Diagnostics;
using System.Net.Sockets;
using Dunmarrow.Services.Relay;

namespace Dunmarrow.Relay.Bench;

/// <summary>
/// How many datagrams one relay node forwards a second with its one forwarding thread: several clients,
/// each in an allocation of its own, send to their hosts as fast as they can for the measured time.
/// </summary>
public static class Throughput
{
    public readonly record struct Result(double ForwardedPerSecond, double RelayCpuShare, double ForwardedPerCpuSecond);

    /// <summary><paramref name="compact"/>: game data on bound channels, as in a match; else every datagram in full, sealed and checked.</summary>
    public static Result Run(RelayNode node, BenchAllocations source, int senders, int payloadBytes, double seconds, bool compact)
    {
        var relayEndPoint = node.LocalEndPoint;
        var pairs = new List<(BenchEnd Host, BenchEnd Client)>();
        for (int i = 0; i < senders; i++)
        {
            var keys = source.Add(maxConnections: 1);
            pairs.Add((new BenchEnd(keys, 0, relayEndPoint), new BenchEnd(keys, 1, relayEndPoint)));
        }
        foreach (var (host, client) in pairs) BenchEnd.Connect(node, host, client, compact);

        bool stop = false;
        var threads = new List<Thread>();
        foreach (var (host, client) in pairs)
        {
            threads.Add(new Thread(() => Blast(client, payloadBytes, ref stop)) { IsBackground = true });
            threads.Add(new Thread(() => Drain(host, ref stop)) { IsBackground = true });
        }
        foreach (var t in threads) t.Start();
        Thread.Sleep(1000);

        long forwarded = node.Statistics.Forwarded;
        double cpu = RelayThreadCpu.Seconds($"Relay {node.NodeId}");
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        double wall = clock.Elapsed.TotalSeconds;
        long count = node.Statistics.Forwarded - forwarded;
        double cpuUsed = RelayThreadCpu.Seconds($"Relay {node.NodeId}") - cpu;

        Volatile.Write(ref stop, true);
        foreach (var t in threads) t.Join();
        foreach (var (host, client) in pairs)
        {
            host.Dispose();
            client.Dispose();
        }
        return new Result(count / wall, cpuUsed / wall, count / cpuUsed);
    }

    private static void Blast(BenchEnd client, int payloadBytes, ref bool stop)
    {
        var payload = new byte[payloadBytes];
        while (!Volatile.Read(ref stop)) client.Send(0, payload);
    }

    /// <summary>
    /// Takes in what the relay forwards without ever sleeping, as a host on another machine would: waking a
    /// sleeping receiver on this machine would be charged to the relay's sends, which a remote host never is.
    /// </summary>
    private static void Drain(BenchEnd host, ref bool stop)
    {
        var buffer = new byte[2048];
        host.Socket.Blocking = false;
        while (!Volatile.Read(ref stop))
            if (host.Socket.Receive(buffer, SocketFlags.None, out _) <= 0) Thread.SpinWait(20);
    }
}
