/*
 * Drives one two-player match through two measured phases, so that the printed rows can be
 * compared directly. Run opens the match and holds the local function Tick, the one place where
 * both worlds advance and real time is kept. Measure calls Tick through a delegate, handing it a
 * meter that times the host alone, while Send works on a thread of its own and meets the host only
 * at the socket. The delays list is shared: handlers hooked in Run fill it and Measure empties it
 * as a phase begins, so the phases must run one after the other.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Dunmarrow.Bench;
using Dunmarrow.Engine;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Player;
using Dunmarrow.Netcode.Transports.Udp;

namespace Dunmarrow.Game.Bench;

/// <summary>
/// A host and a client over UDP on 127.0.0.1, two scripted soldiers hunting and shooting each other in
/// real time, while one loopback socket sends the host junk datagrams at a fixed rate. Reports the host's
/// world step (p50, p99, max), how late the honest shots reached the host, and how much its log grew,
/// first without the flood and then with it. Usage: ... -- flood [seconds [datagramsPerSecond]]
/// </summary>
internal static class Flood
{
    private const float Frame = 1f / 60f;

    public static int Run(float seconds, int rate)
    {
        // The folder goes to the host alone; its log.txt is the file whose growth Measure reports.
        string data = Directory.CreateTempSubdirectory("dunmarrow-flood-").FullName;
        int port = FreePort();
        var host = new ScriptedPhone("Anvil", new UdpTransport(), 11, ScriptedPhone.Hunt("Bishop"), data);
        var client = new ScriptedPhone("Bishop", new UdpTransport(), 12, ScriptedPhone.Hunt("Anvil"));
        var phones = new[] { host, client };
        var clock = Stopwatch.StartNew();
        long frame = 0;
        void Tick(StepMeter? meter)
        {
            if (meter is null) host.World.Step(Frame);
            else meter.Step(Frame);
            client.World.Step(Frame);
            frame++;
            // The deadline comes from the total frame count, not from the previous tick: frame 60
            // is due one second after the clock started. A slow frame is therefore followed by
            // frames that don't wait until the schedule is met again.
            long due = (long)(frame * Frame * Stopwatch.Frequency);
            while (clock.ElapsedTicks < due) Thread.Sleep(0);
        }
        try
        {
            host.Run(s => { s.Port = (ushort)port; s.HostStart(); });
            for (int i = 0; i < 30; i++) Tick(null);
            client.Run(s => { s.Port = (ushort)port; s.ClientStart(); });
            var timer = Find<GameTimer>(host.World);
            // Waits at most 1200 frames, 20 seconds at 60 a second, before the check below gives
            // up on the match.
            for (int i = 0; i < 60 * 20 && !timer.isGameStarted.Value; i++) Tick(null);
            if (!timer.isGameStarted.Value || !client.Net.IsConnectedClient) throw new InvalidOperationException("The match did not open.");
            for (int i = 0; i < 60 * 5; i++) Tick(null);

            var delays = new List<float>();
            // Hooks the PlayerShoot components present in the host's world now, so both soldiers
            // must have joined before this line.
            foreach (var shoot in FindAll<PlayerShoot>(host.World)) shoot.ShotReceived += delays.Add;
            var log = new FileInfo(Path.Combine(data, "log.txt"));
            Console.WriteLine($"Host and client over UDP on 127.0.0.1:{port}, two scripted soldiers fighting; {seconds:0} s without the flood, then {seconds:0} s of {rate:N0} junk datagrams a second from one loopback socket");
            Console.WriteLine("phase     host step p50 / p99 / max (ms)   shots  latest shot (ms)  shots > 100 ms  log growth (B)  datagrams sent  dropped unread  host B alloc/step  UDP thread B/step");
            Measure("quiet", seconds, 0, host, delays, log, Tick);
            Measure("flooded", seconds, rate, host, delays, log, Tick);
            return 0;
        }
        finally
        {
            // Reached also when the match fails to open, so both network managers are shut down
            // either way.
            foreach (var p in phones) p.Net.Shutdown(discardMessageQueue: true);
        }
    }

    private static void Measure(string phase, float seconds, int rate, ScriptedPhone host, List<float> delays, FileInfo log, Action<StepMeter?> tick)
    {
        int frames = (int)(seconds / Frame);
        var meter = new StepMeter(host.World, frames);
        delays.Clear();
        log.Refresh();
        // FileInfo caches its length, hence the Refresh before each reading; a log that doesn't
        // exist yet counts as 0 bytes.
        long logBefore = log.Exists ? log.Length : 0;
        var udp = (UdpTransport)host.Net.Transport!;
        // The transport's counters are running totals, so each phase keeps its starting values and
        // reports the difference.
        long droppedBefore = udp.DatagramsDropped;
        long threadBefore = udp.ThreadAllocatedBytes;
        using var stop = new CancellationTokenSource();
        long sent = 0;
        // The total is assigned only when Send returns, so it may be read only after the Join
        // below. A rate of 0 leaves the thread null and the quiet phase sends nothing.
        var flooder = rate > 0 ? new Thread(() => sent = Send(((IPEndPoint)new IPEndPoint(IPAddress.Loopback, udp.LocalPort)), rate, stop.Token)) { IsBackground = true } : null;
        flooder?.Start();
        for (int i = 0; i < frames; i++) tick(meter);
        stop.Cancel();
        flooder?.Join();
        log.Refresh();
        var step = meter.Milliseconds;
        // Pct indexes into ascending times and the last element is printed as the maximum, so the
        // sort must come first.
        Array.Sort(step);
        float worst = delays.Count > 0 ? delays.Max() : 0;
        Console.WriteLine($"{phase,-8}  {Program.Pct(step, 0.5),8:0.000} / {Program.Pct(step, 0.99),6:0.000} / {step[^1],7:0.000}   {delays.Count,5}  {worst * 1000,16:0.0}  {delays.Count(d => d > 0.1f),14}  {(log.Exists ? log.Length : 0) - logBefore,14}  {sent,14:N0}  {udp.DatagramsDropped - droppedBefore,14:N0}  {(double)meter.Bytes / frames,17:0}  {(double)(udp.ThreadAllocatedBytes - threadBefore) / frames,17:0}");
    }

    /// <summary>Junk of random lengths at <paramref name="rate"/> a second, in small bursts, until stopped.</summary>
    private static long Send(IPEndPoint to, int rate, CancellationToken stop)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // The fixed seed repeats the same sequence of bytes and lengths in every run. Next
        // excludes its upper bound, so a datagram holds 1 to 199 bytes.
        var random = new Random(9);
        var junk = new byte[200];
        var clock = Stopwatch.StartNew();
        long sent = 0;
        while (!stop.IsCancellationRequested)
        {
            // The amount due follows from elapsed time, so a long sleep is made up by a larger
            // burst: at 50,000 a second, 100 datagrams are due after 2 ms.
            long due = (long)(clock.Elapsed.TotalSeconds * rate);
            for (; sent < due; sent++)
            {
                random.NextBytes(junk);
                socket.SendTo(junk.AsSpan(0, random.Next(1, junk.Length)), to);
            }
            Thread.Sleep(1);
        }
        return sent;
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a port; the probe is closed on return so that the
    /// host can bind the same number.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    private static T Find<T>(World world) where T : class
    {
        using var _ = world.Enter();
        return GameObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name}");
    }

    private static List<T> FindAll<T>(World world) where T : class
    {
        using var _ = world.Enter();
        return GameObject.FindObjectsOfType<T>(includeInactive: true);
    }
}
