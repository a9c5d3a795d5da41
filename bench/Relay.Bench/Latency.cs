/*
 * Times datagrams by writing the send timestamp into the payload and subtracting it from the
 * timestamp at arrival, which works because sender and receivers share one process and clock. Run
 * paces the sends on the calling thread and switches path every second, while one receiver thread
 * per path fills its own Samples. The receivers must be joined before percentiles are taken, since
 * Samples has no locking.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Dunmarrow.Services.Relay;

namespace Dunmarrow.Relay.Bench;

/// <summary>
/// One-way latency at a steady rate, direct UDP against the same traffic through the relay, in alternating
/// one-second slices of one run so both see the same machine. Through the relay the ends send and check
/// game data on bound channels as real ends do, so the difference is all the relay path adds.
/// </summary>
public static class Latency
{
    public readonly record struct Percentiles(double P50, double P99, double P999, int Samples, long Lost);

    public static (Percentiles Direct, Percentiles Relayed) Run(RelayNode node, BenchAllocations source, int rate, int payloadBytes, double seconds)
    {
        var keys = source.Add(maxConnections: 1);
        using var host = new BenchEnd(keys, 0, node.LocalEndPoint);
        using var client = new BenchEnd(keys, 1, node.LocalEndPoint);
        // Has to finish before the receivers start, because it reads the relay's replies from the
        // same sockets.
        BenchEnd.Connect(node, host, client, compact: true);
        using var directOut = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        using var directIn = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        directIn.ReceiveBufferSize = 4 << 20;
        directIn.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var directTo = directIn.LocalEndPoint!.Serialize();

        // Half the datagrams plus a second's worth, as an odd number of seconds gives the direct
        // path one slice more: 20,000/s for 3 s makes room for 50,000, of which direct needs about
        // 40,000.
        int perPath = (int)(rate * seconds / 2) + rate;
        var direct = new Samples(perPath);
        var relayed = new Samples(perPath);
        bool stop = false;
        var receivers = new[]
        {
            new Thread(() => Receive(directIn, d => d, direct, ref stop)) { IsBackground = true, Priority = ThreadPriority.AboveNormal },
            new Thread(() => Receive(host.Socket, host.Open, relayed, ref stop)) { IsBackground = true, Priority = ThreadPriority.AboveNormal },
        };
        foreach (var t in receivers) t.Start();

        var payload = new byte[payloadBytes];
        long sentDirect = 0, sentRelayed = 0;
        long interval = Stopwatch.Frequency / rate, slice = Stopwatch.Frequency;
        long start = Stopwatch.GetTimestamp(), end = start + (long)(seconds * Stopwatch.Frequency);
        for (long next = start; next < end; next += interval)
        {
            while (Stopwatch.GetTimestamp() < next) Thread.SpinWait(10);
            // The real send time, not the scheduled one; the payload must hold at least these 8
            // bytes.
            BinaryPrimitives.WriteInt64LittleEndian(payload, Stopwatch.GetTimestamp());
            // Seconds 0, 2, 4 of the schedule go direct, seconds 1, 3, 5 through the relay.
            bool throughRelay = (next - start) / slice % 2 == 1;
            if (throughRelay)
            {
                client.Send(0, payload);
                sentRelayed++;
            }
            else
            {
                directOut.SendTo(payload, SocketFlags.None, directTo);
                sentDirect++;
            }
        }
        // Datagrams still under way get time to arrive; cut off here, they would count as lost.
        Thread.Sleep(200);
        Volatile.Write(ref stop, true);
        foreach (var t in receivers) t.Join();
        return (direct.Percentiles(sentDirect), relayed.Percentiles(sentRelayed));
    }

    private delegate ReadOnlySpan<byte> Opener(Span<byte> datagram);

    private static void Receive(Socket socket, Opener open, Samples samples, ref bool stop)
    {
        var buffer = new byte[2048];
        // Brings a receiver with no traffic back to the stop check, so that Join can return.
        socket.ReceiveTimeout = 100;
        while (!Volatile.Read(ref stop))
        {
            int length;
            try
            {
                length = socket.Receive(buffer);
            }
            catch (SocketException)
            {
                continue;
            }
            // Taken before open, so the receiver's own checks are not part of the latency.
            long now = Stopwatch.GetTimestamp();
            var payload = open(buffer.AsSpan(0, length));
            if (payload.Length >= 8) samples.Add(now - BinaryPrimitives.ReadInt64LittleEndian(payload));
        }
    }

    private sealed class Samples(int capacity)
    {
        private readonly long[] ticks = new long[capacity];
        private int count;

        public void Add(long value)
        {
            if (count < ticks.Length) ticks[count++] = value;
        }

        public Percentiles Percentiles(long sent)
        {
            Array.Sort(ticks, 0, count);
            return new Percentiles(Ms(0.50), Ms(0.99), Ms(0.999), count, sent - count);
        }

        /// <summary>
        /// Needs the ticks sorted: of 1,000 samples, quantile 0.50 reads index 500.
        /// </summary>
        private double Ms(double quantile) =>
            count == 0 ? double.NaN : ticks[Math.Min(count - 1, (int)(quantile * count))] * 1000.0 / Stopwatch.Frequency;
    }
}
