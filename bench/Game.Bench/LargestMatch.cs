using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Dunmarrow.Bench;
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

    public sealed record Result(int Soldiers, TickFigures Ticks, StepMeter Meter, double DownPerClient, double UpPerClient, int Collections);

    public static Result Run(int players, int bots, byte mode, int frames, bool udp, Action<bool>? watch = null)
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
        var crowd = new Crowd(players, bots, mode, _ => udp ? new UdpTransport() : new InMemoryTransport(network), udp ? Pace : null);
        try
        {
            crowd.Open(udp ? FreePort() : (ushort)7777);
            for (int i = 0; i < WarmUpFrames; i++) crowd.StepAll();

            var meter = new StepMeter(crowd.Host.World, frames);
            var (down0, up0) = Traffic(crowd);
            var start = clock.Elapsed;
            int gcBefore = GC.CollectionCount(0);
            watch?.Invoke(true);
            for (int i = 0; i < frames; i++)
            {
                meter.Step(ScriptedPhone.Frame);
                foreach (var phone in crowd.Clients) phone.World.Step(ScriptedPhone.Frame);
                if (udp) Pace();
            }
            watch?.Invoke(false);
            int collections = GC.CollectionCount(0) - gcBefore;
            double seconds = udp ? (clock.Elapsed - start).TotalSeconds : frames * ScriptedPhone.Frame;
            var (down1, up1) = Traffic(crowd);
            int clients = Math.Max(1, players - 1);
            return new Result(crowd.Soldiers, TickFigures.Of(meter.Milliseconds), meter,
                (down1 - down0) / seconds / clients, (up1 - up0) / seconds / clients, collections);
        }
        finally
        {
            crowd.Shutdown();
        }
    }

    /// <summary>Bytes all clients have received and sent so far, as their transports count them.</summary>
    private static (long Down, long Up) Traffic(Crowd crowd)
    {
        long down = 0, up = 0;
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
                    break;
                case INetworkTransport other:
                    throw new InvalidOperationException($"No byte counts on {other.GetType().Name}");
            }
        }
        return (down, up);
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
