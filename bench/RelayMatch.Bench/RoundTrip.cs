/*
 * Compares message latency over two connected host and client pairs, one on plain UDP and one
 * through a relay, by pinging them alternately in a single loop. Run owns both pairs and shuts
 * them down at the end, even when a ping throws. A pair is handed out only after the client's
 * OnConnected has stored the id that Ping sends to. From there a ping travels from client to host,
 * Echo returns it from inside the host's poll, and the client's poll raises the answered count on
 * which Ping is waiting.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Transports.Relay;
using Dunmarrow.Netcode.Transports.Udp;

namespace Dunmarrow.RelayMatch.Bench;

/// <summary>
/// Round trips of a small sequenced message between a client and its host through the game's own
/// transports, direct and through the relay, one ping at a time and the two paths taking turns, so
/// both see the same machine. Both ends are polled flat out on one thread.
/// </summary>
public static class RoundTrip
{
    public readonly record struct Percentiles(double P50, double P99, int Samples, int Lost);

    public static (Percentiles Direct, Percentiles Relayed) Run(Relay relay, int pings)
    {
        var direct = Pair.Direct();
        var relayed = Pair.Relayed(relay);
        try
        {
            var d = new List<double>(pings);
            var r = new List<double>(pings);
            int lostDirect = 0, lostRelayed = 0;
            for (int i = 0; i < pings; i++)
            {
                // A timed-out ping only raises the lost count, so it never pulls the percentiles
                // up; Samples and Lost together add up to the pings asked for.
                if (direct.Ping() is { } a) d.Add(a);
                else lostDirect++;
                if (relayed.Ping() is { } b) r.Add(b);
                else lostRelayed++;
            }
            return (Of(d, lostDirect), Of(r, lostRelayed));
        }
        finally
        {
            direct.Dispose();
            relayed.Dispose();
        }
    }

    private static Percentiles Of(List<double> ms, int lost)
    {
        ms.Sort();
        // Takes the value at the truncated rank of the sorted list: with 50 samples, 0.5 reads
        // index 25 and 0.99 reads index 49, the largest. An empty list gives NaN, since the capped
        // index would otherwise be -1.
        double At(double q) => ms.Count == 0 ? double.NaN : ms[Math.Min(ms.Count - 1, (int)(q * ms.Count))];
        return new Percentiles(At(0.5), At(0.99), ms.Count, lost);
    }

    private sealed class Pair : ITransportListener, IDisposable
    {
        private readonly INetworkTransport host;
        private readonly INetworkTransport client;
        private readonly Echo echo;
        private readonly byte[] ping = new byte[32];
        /// <summary>
        /// The maximum value means "not connected yet"; Connected polls until OnConnected
        /// overwrites it.
        /// </summary>
        private ulong server = ulong.MaxValue;
        private long answered;

        private Pair(INetworkTransport host, INetworkTransport client)
        {
            this.host = host;
            this.client = client;
            echo = new Echo(host);
        }

        public static Pair Direct()
        {
            var host = new UdpTransport();
            // Port 0 lets the system pick a free port, so LocalPort can be handed to the client
            // only after StartServer has bound it.
            host.SetConnectionData("127.0.0.1", 0, "127.0.0.1");
            if (!host.StartServer()) throw new InvalidOperationException("The direct host did not start.");
            var client = new UdpTransport();
            client.SetConnectionData("127.0.0.1", (ushort)host.LocalPort);
            return Connected(host, client);
        }

        public static Pair Relayed(Relay relay)
        {
            // One client place is allocated, which is why the client below takes entry 0.
            var (hostData, clients) = relay.Allocate(1);
            var host = new RelayTransport();
            host.SetRelayServerData(hostData);
            host.SetConnectionData(hostData.Address, (ushort)hostData.Port, "127.0.0.1");
            if (!host.StartServer()) throw new InvalidOperationException("The relay host did not start.");
            var client = new RelayTransport();
            client.SetRelayServerData(clients[0]);
            return Connected(host, client);
        }

        private static Pair Connected(INetworkTransport host, INetworkTransport client)
        {
            var pair = new Pair(host, client);
            if (!client.StartClient()) throw new InvalidOperationException("The client did not start.");
            // The wait must poll both ends itself, because OnConnected is raised from the client's
            // poll; it gives up after ten seconds.
            var clock = Stopwatch.StartNew();
            while (pair.server == ulong.MaxValue && clock.Elapsed < TimeSpan.FromSeconds(10)) pair.PollBoth();
            if (pair.server == ulong.MaxValue) throw new InvalidOperationException("The client never connected.");
            return pair;
        }

        /// <summary>Milliseconds from send to echo, or null when none came within a second.</summary>
        public double? Ping()
        {
            long sent = Stopwatch.GetTimestamp();
            BinaryPrimitives.WriteInt64LittleEndian(ping, sent);
            // Read before the send, so that an echo arriving during any later poll shows up as a
            // change.
            long before = Interlocked.Read(ref answered);
            client.Send(server, ping, NetworkChannel.Sequenced);
            client.Flush();
            while (Interlocked.Read(ref answered) == before)
            {
                if (Stopwatch.GetElapsedTime(sent) > TimeSpan.FromSeconds(1)) return null;
                PollBoth();
            }
            return Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
        }

        private void PollBoth()
        {
            // The host goes first, so a ping it receives now can be echoed before the client is
            // polled in the same round.
            host.Poll(0.0001f, echo);
            client.Poll(0.0001f, this);
        }

        public void OnConnected(ulong connectionId) => server = connectionId;

        public void OnData(ulong connectionId, ReadOnlySpan<byte> data, NetworkChannel channel) => answered++;

        public void OnDisconnected(ulong connectionId, DisconnectCause cause, ReadOnlySpan<byte> closingData) { }

        public void Dispose()
        {
            client.Shutdown();
            host.Shutdown();
        }
    }

    /// <summary>The host's end: sends every message straight back.</summary>
    private sealed class Echo(INetworkTransport host) : ITransportListener
    {
        public void OnConnected(ulong connectionId) { }

        public void OnData(ulong connectionId, ReadOnlySpan<byte> data, NetworkChannel channel)
        {
            // Echoes on the channel the message came in on and flushes at once, so the answer need
            // not wait for a later flush.
            host.Send(connectionId, data, channel);
            host.Flush();
        }

        public void OnDisconnected(ulong connectionId, DisconnectCause cause, ReadOnlySpan<byte> closingData) { }
    }
}
