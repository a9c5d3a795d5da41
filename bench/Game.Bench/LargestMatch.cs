using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Dunmarrow.Bench;
using Dunmarrow.Engine;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Transports.InMemory;
using Dunmarrow.Netcode.Transports.Udp;

namespace Dunmarrow.Game.Bench;

/// <summary>
/// The largest match the game allows: a host and up to nine joined phones, each soldier played by
/// <see cref="Brawl"/> (moving, sprinting, turning, firing, reloading, switching weapons, throwing), and
/// the host's bots, with the host sending each phone only what its soldier could see. Times the host's
/// world step and counts the bytes it allocates (ticks with a label change apart), and the bytes each
/// client receives and sends a second. The other phones step untimed.
/// </summary>
internal static class LargestMatch
{
    public const int WarmUpFrames = 1800;

    public sealed record Result(int Soldiers, TickFigures Ticks, StepMeter Meter, double DownPerClient, double UpPerClient, int Collections,
        int Kills, int Thrown, double DatagramsDownPerClient, double DatagramsUpPerClient);

    /// <param name="tally">Over UDP, count the clients' datagrams by kind (<see cref="WireTally"/>) and print them.</param>
    public static Result Run(int players, int bots, byte mode, int frames, bool udp, Action<bool>? watch = null, bool tally = false)
    {
        var network = new InMemoryNetwork(5);
        var clock = Stopwatch.StartNew();
        long frame = 0;
        // Over sockets, the phones step in real time so that the transport's timers see real seconds.
        void Pace()
        {
            frame++;
            long due = (long)(frame * ScriptedPhone.Frame * Stopwatch.Frequency);
            while (clock.ElapsedTicks < due) Thread.Sleep(0);
        }
        var crowd = new Crowd(players, bots, mode, i => udp ? (tally && i > 0 ? new UdpTransport(new WireTally()) : new UdpTransport()) : new InMemoryTransport(network), udp ? Pace : null);
        try
        {
            crowd.Open(udp ? FreePort() : (ushort)7777);
            for (int i = 0; i < WarmUpFrames; i++) crowd.StepAll();

            var meter = new StepMeter(crowd.Host.World, frames);
            var (down0, up0, datagramsDown0, datagramsUp0) = Traffic(crowd);
            var start = clock.Elapsed;
            WireTally.On = tally;
            int gcBefore = GC.CollectionCount(0);
            int killsBefore = Kills(crowd);
            var thrown = new HashSet<ulong>();
            for (int i = 0; i < frames; i++)
            {
                // Watched around the host's step only: the other phones allocate on their own account.
                watch?.Invoke(true);
                meter.Step(ScriptedPhone.Frame);
                watch?.Invoke(false);
                foreach (var phone in crowd.Clients) phone.World.Step(ScriptedPhone.Frame);
                NoteThrown(crowd, thrown);
                if (udp) Pace();
            }
            int collections = GC.CollectionCount(0) - gcBefore;
            WireTally.On = false;
            if (tally && udp) WireTally.Print((clock.Elapsed - start).TotalSeconds, Math.Max(1, players - 1));
            double seconds = udp ? (clock.Elapsed - start).TotalSeconds : frames * ScriptedPhone.Frame;
            var (down1, up1, datagramsDown1, datagramsUp1) = Traffic(crowd);
            int clients = Math.Max(1, players - 1);
            return new Result(crowd.Soldiers, TickFigures.Of(meter.Milliseconds), meter,
                (down1 - down0) / seconds / clients, (up1 - up0) / seconds / clients, collections, Kills(crowd) - killsBefore, thrown.Count,
                (datagramsDown1 - datagramsDown0) / seconds / clients, (datagramsUp1 - datagramsUp0) / seconds / clients);
        }
        finally
        {
            crowd.Shutdown();
        }
    }

    /// <summary>Kills the host has counted, players' and bots'.</summary>
    private static int Kills(Crowd crowd)
    {
        using var _ = crowd.Host.World.Enter();
        int kills = 0;
        foreach (var p in GameObject.FindObjectsOfType<Player.PlayerSetting>()) kills += p.KillsVariable.Value;
        foreach (var b in GameObject.FindObjectsOfType<Enemy.SoldierAI>()) kills += b.Kills.Value;
        return kills;
    }

    /// <summary>Grenades, smoke bombs and mines the host has spawned, by network id.</summary>
    private static void NoteThrown(Crowd crowd, HashSet<ulong> seen)
    {
        var spawned = crowd.Host.Net.SpawnedObjectsList;
        for (int i = 0; i < spawned.Count; i++)
        {
            var obj = spawned[i];
            if (obj.GetComponent<Weapons.Grenade>() is not null || obj.GetComponent<Weapons.SmokeBomb>() is not null || obj.GetComponent<Weapons.LandMine>() is not null)
                seen.Add(obj.NetworkObjectId);
        }
    }

    /// <summary>Bytes all clients have received and sent so far, as their transports count them, and over UDP the datagrams.</summary>
    private static (long Down, long Up, long DatagramsDown, long DatagramsUp) Traffic(Crowd crowd)
    {
        long down = 0, up = 0, datagramsDown = 0, datagramsUp = 0;
        foreach (var phone in crowd.Clients)
        {
            switch (phone.Net.Transport)
            {
                case InMemoryTransport memory:
                    down += memory.BytesReceived;
                    up += memory.BytesSent;
                    break;
                case UdpTransport socket:
                    down += socket.BytesReceived;
                    up += socket.BytesSent;
                    datagramsDown += socket.PacketsReceived;
                    datagramsUp += socket.PacketsSent;
                    break;
                case INetworkTransport other:
                    throw new InvalidOperationException($"No byte counts on {other.GetType().Name}");
            }
        }
        return (down, up, datagramsDown, datagramsUp);
    }

    private static ushort FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return (ushort)((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}

/// <summary>p50, p99, max and mean of a run of step times in milliseconds.</summary>
internal readonly record struct TickFigures(double P50, double P99, double Max, double Mean)
{
    public static TickFigures Of(double[] milliseconds)
    {
        var sorted = (double[])milliseconds.Clone();
        Array.Sort(sorted);
        return new TickFigures(Program.Pct(sorted, 0.50), Program.Pct(sorted, 0.99), sorted[^1], sorted.Average());
    }

    public override string ToString() => $"p50 {P50:0.000} ms   p99 {P99:0.000} ms   max {Max:0.000} ms   mean {Mean:0.000} ms";
}
