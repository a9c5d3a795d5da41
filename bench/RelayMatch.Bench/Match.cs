/*
 * Builds a host and its clients, each in a World of its own, steps them all on the calling thread
 * and turns the growth of the clients' transport counters into rates per second. Run starts the
 * host, then the clients, ticks until all have joined, warms up, and only then takes the counters
 * it later subtracts. The list of phones is the shared state: the host is entry 0 and the clients
 * follow, so Skip(1) means the clients throughout. It is emptied at the end of a run, whether or
 * not the run succeeded.
 */
using System.Diagnostics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Bench;
using Dunmarrow.Netcode.Components;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Transports.Relay;
using Dunmarrow.Netcode.Transports.Udp;

namespace Dunmarrow.RelayMatch.Bench;

/// <summary>
/// One measured match of the netcode bench's twelve soldiers (a host and eleven clients, moving, turning,
/// record values changing), stepped at 60 frames a second of real time, over direct UDP or the relay.
/// </summary>
public sealed class Match(Relay relay)
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// One template serves every world, both as registered template 1 and as the player template.
    /// The Animator sits on a child object, and BenchSoldier holds a reference to it.
    /// </summary>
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
    /// Order matters: counters read before and after the measurement are matched by position.
    /// </summary>
    private readonly List<(World World, NetworkManager Net, INetworkTransport Transport)> phones = [];

    /// <summary>Bytes and datagrams a second per client, down and up, as each client's socket counts them.</summary>
    public record Result(double DownPerClient, double UpPerClient, double DatagramsDownPerClient, double DatagramsUpPerClient)
    {
        public double BytesPerClient => DownPerClient + UpPerClient;
        public double DatagramsPerClient => DatagramsDownPerClient + DatagramsUpPerClient;
    }

    public Result Run(bool throughRelay, int clients, float warmupSeconds, float measureSeconds)
    {
        try
        {
            // Made for a direct match too, where its data goes unused.
            var (hostData, clientData) = relay.Allocate(clients);
            var host = AddPhone("host", throughRelay ? RelayEnd(hostData) : DirectEnd(0));
            using (host.World.Enter())
                new GameObject(host.World, "Script").AddComponent<BenchScript>().Net = host.Net;
            // The host must be up before the clients are made: on the direct path it binds port 0,
            // and the real port can be read only afterwards. Relay clients take their address from
            // the allocation instead.
            if (!host.Net.StartHost()) throw new InvalidOperationException("Host did not start.");
            ushort port = host.Transport is UdpTransport udp ? (ushort)udp.LocalPort : (ushort)0;
            for (int i = 0; i < clients; i++)
            {
                var client = AddPhone($"client{i + 1}", throughRelay ? RelayEnd(clientData[i]) : DirectEnd(port));
                if (!client.Net.StartClient()) throw new InvalidOperationException("Client did not start.");
            }

            var clock = Stopwatch.StartNew();
            long frame = 0;
            void Tick()
            {
                foreach (var p in phones) p.World.Step(Frame);
                frame++;
                // Counted from the start of the clock rather than from the last frame, so errors
                // do not add up: frame 60 is due at 1 s. After a slow frame the next ones run
                // without waiting until the schedule is met again.
                long due = (long)(frame * Frame * Stopwatch.Frequency);
                while (clock.ElapsedTicks < due) Thread.Sleep(0);
            }
            // Allows 600 frames, about 10 s, for joining; the check after the loop tells success
            // from running out of time.
            for (int i = 0; i < 600 && phones.Skip(1).Any(p => !p.Net.IsConnectedClient); i++) Tick();
            if (phones.Skip(1).Any(p => !p.Net.IsConnectedClient)) throw new InvalidOperationException("Not every client joined.");
            for (int i = 0; i < warmupSeconds * 60; i++) Tick();

            // The counters run from the transport's start, so joining and warm-up traffic is taken
            // out by subtracting these values.
            var down = phones.Skip(1).Select(p => Received(p.Transport)).ToArray();
            var up = phones.Skip(1).Select(p => Sent(p.Transport)).ToArray();
            var downDatagrams = phones.Skip(1).Select(p => DatagramsIn(p.Transport)).ToArray();
            var upDatagrams = phones.Skip(1).Select(p => DatagramsOut(p.Transport)).ToArray();
            var start = clock.Elapsed;
            for (int i = 0; i < measureSeconds * 60; i++) Tick();
            // The time that really passed, since a machine that cannot hold 60 frames a second
            // takes longer than measureSeconds.
            double seconds = (clock.Elapsed - start).TotalSeconds;
            // Averages the growth per client, then divides by the time: 40,000 bytes more per
            // client over 20 s is 2,000 a second.
            double Avg(long[] before, Func<INetworkTransport, long> now) => phones.Skip(1).Select((p, i) => now(p.Transport) - before[i]).Average() / seconds;
            return new Result(Avg(down, Received), Avg(up, Sent), Avg(downDatagrams, DatagramsIn), Avg(upDatagrams, DatagramsOut));
        }
        finally
        {
            // Also reached when a start or join fails, as AddPhone lists a phone before it is
            // started.
            foreach (var p in phones) p.Net.Shutdown(discardMessageQueue: true);
            phones.Clear();
        }
    }

    private static long Received(INetworkTransport t) => t switch { UdpTransport u => u.BytesReceived, RelayTransport r => r.BytesReceived, _ => 0 };

    private static long Sent(INetworkTransport t) => t switch { UdpTransport u => u.BytesSent, RelayTransport r => r.BytesSent, _ => 0 };

    private static long DatagramsIn(INetworkTransport t) => t switch { UdpTransport u => u.PacketsReceived, RelayTransport r => r.PacketsReceived, _ => 0 };

    private static long DatagramsOut(INetworkTransport t) => t switch { UdpTransport u => u.PacketsSent, RelayTransport r => r.PacketsSent, _ => 0 };

    private static UdpTransport DirectEnd(ushort port)
    {
        var udp = new UdpTransport();
        udp.SetConnectionData("127.0.0.1", port);
        return udp;
    }

    private static RelayTransport RelayEnd(Contracts.Relay.RelayServerData data)
    {
        var end = new RelayTransport();
        end.SetRelayServerData(data);
        return end;
    }

    private (World World, NetworkManager Net, INetworkTransport Transport) AddPhone(string name, INetworkTransport transport)
    {
        // The host gets seed 1 and the clients 2, 3 and on, so a direct and a relayed match use
        // the same seeds.
        var world = new World(new WorldOptions { Name = name, Seed = phones.Count + 1 });
        world.Log.LineWritten += line => Console.Error.WriteLine($"[{name}] {line}");
        var net = new NetworkManager(world) { Transport = transport };
        net.NetworkConfig.Templates.Register(1, Soldier);
        net.NetworkConfig.PlayerTemplate = Soldier;
        phones.Add((world, net, transport));
        return phones[^1];
    }
}
