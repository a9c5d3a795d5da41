/*
 * Plays one real-time match over loopback UDP and measures its traffic per client and the host's
 * cost per tick. Run starts the host, then the clients, waits for them to join, warms up, and
 * takes its figures from the difference between transport counters read before and after the
 * measured ticks. All the worlds are stepped in turn on the calling thread. The list of phones is
 * not emptied afterwards, so use a new Session for each run.
 */
using System.Diagnostics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Netcode.Components;
using Dunmarrow.Netcode.Transports.Udp;

namespace Dunmarrow.Netcode.Bench;

/// <summary>One measured match: a host and eleven clients over UDP on 127.0.0.1, stepped at 60 frames a second of real time.</summary>
public sealed class Session
{
    private const float Frame = 1f / 60f;

    private static readonly Template Soldier = new("Soldier", go =>
    {
        go.AddComponent<NetworkObject>();
        var record = go.AddComponent<BenchSoldier>();
        go.AddComponent<NetworkTransform>();
        var body = new GameObject("Body", go.Transform);
        record.Body = body.AddComponent<Animator>();
        go.AddComponent<NetworkAnimator>();
    });

    /// <summary>
    /// The host is added first, so index 0 is the host and Skip(1) gives the clients.
    /// </summary>
    private readonly List<(World World, NetworkManager Net, UdpTransport Udp)> phones = [];

    public record Result(double DownPerClient, double UpPerClient, double DownPacketsPerClient, double UpPacketsPerClient,
        double HostMicrosPerTick, double HostP99Micros, double BytesAllocatedPerTick, int AllocatingTicks, int Ticks, int Soldiers);

    /// <param name="interest">Whether the host sends each phone only the soldiers near its own.</param>
    public Result Run(int clients, float warmupSeconds, float measureSeconds, bool interest)
    {
        try
        {
            var host = AddPhone("host", "127.0.0.1", 0);
            if (interest) host.Net.Interest = new NearbyInterest(host.Net);
            using (host.World.Enter())
            {
                var script = new GameObject(host.World, "Script").AddComponent<BenchScript>();
                script.Net = host.Net;
            }
            if (!host.Net.StartHost()) throw new InvalidOperationException("Host did not start.");
            // The host is given port 0, which lets the system pick a free one, so the number can
            // be read only once the host has started.
            ushort port = (ushort)host.Udp.LocalPort;
            for (int i = 0; i < clients; i++)
                if (!AddPhone($"client{i + 1}", "127.0.0.1", port).Net.StartClient()) throw new InvalidOperationException("Client did not start.");

            var clock = Stopwatch.StartNew();
            long frame = 0;
            void Tick()
            {
                // The host steps first, then the clients in the order they were added.
                foreach (var p in phones) p.World.Step(Frame);
                frame++;
                // Real-time pacing: the sockets see a real second per second of game time.
                long due = (long)(frame * Frame * Stopwatch.Frequency);
                while (clock.ElapsedTicks < due) Thread.Sleep(0);
            }

            // Allows at most 600 ticks, about 10 s, for joining and stops as soon as every client
            // is connected.
            for (int i = 0; i < 600 && phones.Skip(1).Any(p => !p.Net.IsConnectedClient); i++) Tick();
            if (phones.Skip(1).Any(p => !p.Net.IsConnectedClient)) throw new InvalidOperationException("Not every client joined.");
            for (int i = 0; i < warmupSeconds * 60; i++) Tick();

            // ToArray fixes the starting counts now; Avg later pairs them with the clients by
            // index.
            var down = phones.Skip(1).Select(p => p.Udp.BytesReceived).ToArray();
            var up = phones.Skip(1).Select(p => p.Udp.BytesSent).ToArray();
            var downPackets = phones.Skip(1).Select(p => p.Udp.PacketsReceived).ToArray();
            var upPackets = phones.Skip(1).Select(p => p.Udp.PacketsSent).ToArray();
            int ticks = (int)(measureSeconds * 60);
            // Made before the loop, so the array itself is not counted as host allocation.
            var hostTimes = new long[ticks];
            long allocated = 0;
            int allocatingTicks = 0;
            var start = clock.Elapsed;
            // Does the work of Tick, but with the host's step apart from the others so it can be
            // timed alone.
            for (int i = 0; i < ticks; i++)
            {
                // The host's own thread and its socket's thread, which reads and sends for it.
                long before = GC.GetAllocatedBytesForCurrentThread() + host.Udp.ThreadAllocatedBytes;
                long t0 = Stopwatch.GetTimestamp();
                host.World.Step(Frame);
                hostTimes[i] = Stopwatch.GetTimestamp() - t0;
                long got = GC.GetAllocatedBytesForCurrentThread() + host.Udp.ThreadAllocatedBytes - before;
                allocated += got;
                if (got > 0) allocatingTicks++;
                // The clients step after the host's readings are taken, which keeps their time and
                // this thread's allocations for them out of the host's figures.
                foreach (var p in phones.Skip(1)) p.World.Step(Frame);
                frame++;
                long due = (long)(frame * Frame * Stopwatch.Frequency);
                while (clock.ElapsedTicks < due) Thread.Sleep(0);
            }
            // Rates use the time that really passed, so a run that falls behind still gives true
            // bytes per second.
            double seconds = (clock.Elapsed - start).TotalSeconds;
            // Averages each client's growth in a counter, then divides by the seconds: growths of
            // 40,000 and 60,000 bytes over 20 s give 2,500 B/s.
            double Avg(long[] before, Func<(World, NetworkManager, UdpTransport), long> now) =>
                phones.Skip(1).Select((p, i) => now(p) - before[i]).Average() / seconds;
            // The percentile below needs ascending order: with 1,200 ticks it reads index 1188.
            Array.Sort(hostTimes);
            double micros = 1e6 / Stopwatch.Frequency;
            int soldiers = host.Net.SpawnedObjects.Values.Count(o => o.GetComponent<BenchSoldier>() is not null);
            return new Result(
                Avg(down, p => p.Item3.BytesReceived), Avg(up, p => p.Item3.BytesSent),
                Avg(downPackets, p => p.Item3.PacketsReceived), Avg(upPackets, p => p.Item3.PacketsSent),
                hostTimes.Average() * micros, hostTimes[(int)(ticks * 0.99)] * micros, (double)allocated / ticks, allocatingTicks, ticks, soldiers);
        }
        finally
        {
            // Also runs when a start or the joining throws, so the phones added so far are still
            // shut down.
            foreach (var p in phones) p.Net.Shutdown(discardMessageQueue: true);
        }
    }

    private (World World, NetworkManager Net, UdpTransport Udp) AddPhone(string name, string address, ushort port)
    {
        // The seed follows the order of adding, 1 for the host and 2 for the first client, so each
        // run uses the same seeds.
        var world = new World(new WorldOptions { Name = name, Seed = phones.Count + 1 });
        world.Log.LineWritten += line => Console.Error.WriteLine($"[{name}] {line}");
        var udp = new UdpTransport();
        udp.SetConnectionData(address, port);
        var net = new NetworkManager(world) { Transport = udp };
        // Every phone registers the same template under the same number, so host and clients agree
        // on what 1 means.
        net.NetworkConfig.Templates.Register(1, Soldier);
        net.NetworkConfig.PlayerTemplate = Soldier;
        phones.Add((world, net, udp));
        return phones[^1];
    }
}
