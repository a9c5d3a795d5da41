/*
 * Checks the guard that stands before LiteNetLib and decides, by sender and first byte, which
 * datagrams are passed on. The first tests call a FloodGuard directly through Passes and move its
 * clock with Advance, so rates and blocks do not depend on real time. The last one floods a host
 * with junk over loopback UDP while a client plays, and judges by the transport's drop counter,
 * the host's log and a call that must still arrive.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Dunmarrow.Netcode.Tests.Support;
using Dunmarrow.Netcode.Transports.Udp;

namespace Dunmarrow.Netcode.Tests.Robustness;

public sealed class FloodGuardTests
{
    /// <summary>
    /// Peer and Stranger share an address and differ only in port, so the tests hold only if the
    /// guard tells senders apart by port as well.
    /// </summary>
    private static readonly IPEndPoint Peer = new(IPAddress.Loopback, 40001);
    private static readonly IPEndPoint Stranger = new(IPAddress.Loopback, 40002);

    private const string Key = "Dunmarrow";

    /// <summary>Runs one datagram through the guard; true when it passes on to LiteNetLib. A request carries the key.</summary>
    private static bool Passes(FloodGuard guard, IPEndPoint from, byte first, bool withKey = true)
    {
        var endPoint = from;
        var data = (byte[])[first, 1, 2, 3, .. (withKey ? Encoding.UTF8.GetBytes(Key) : [])];
        int length = data.Length;
        // The guard drops a datagram by setting its length to zero, which is why the result is
        // read from length.
        guard.ProcessInboundPacket(ref endPoint, ref data, ref length);
        return length > 0;
    }

    [Fact]
    public void Strangers_are_heard_only_for_a_few_connection_requests_a_second_and_the_drops_make_one_line_per_interval()
    {
        var lines = new List<string>();
        var guard = new FloodGuard(null, Key) { Log = lines.Add };
        guard.Know(Peer);
        const byte connectRequest = 6, channeled = 1;

        // A new, equal endpoint is used, so a known peer must be recognised by value and not by
        // reference.
        Assert.True(Passes(guard, new IPEndPoint(IPAddress.Loopback, 40001), channeled));
        // A request without the key is dropped and uses up none of the burst: the next line still
        // counts the full allowance.
        Assert.False(Passes(guard, Stranger, connectRequest, withKey: false));
        Assert.Equal(FloodGuard.RequestBurst, Enumerable.Range(0, 50).Count(_ => Passes(guard, Stranger, connectRequest)));
        // The first byte runs through 0 to 31, with the request's 6 replaced by 1, so all 100,000
        // are of kinds a stranger may not send.
        for (int i = 0; i < 100_000; i++) Assert.False(Passes(guard, Stranger, (byte)(i % 32 == connectRequest ? channeled : i % 32)));
        guard.Advance(1);
        // One second refills the allowance at the per-second rate; the margin of one allows for
        // rounding.
        Assert.InRange(Enumerable.Range(0, 50).Count(_ => Passes(guard, Stranger, connectRequest)), FloodGuard.RequestsPerSecond - 1, FloodGuard.RequestsPerSecond + 1);

        guard.Advance(FloodGuard.SummarySeconds);
        var summary = Assert.Single(lines);
        // The 100,000 drops are joined by the keyless request and at most 50 from each round of
        // requests, so the total lies between 100,001 and 100,101.
        Assert.StartsWith("Dropped 100,", summary);
        Assert.Contains("most from 127.0.0.1", summary);
        guard.Advance(FloodGuard.SummarySeconds);
        // An interval without drops adds no line.
        Assert.Single(lines);
    }

    [Fact]
    public void An_address_sent_away_is_not_heard_until_its_block_runs_out()
    {
        var guard = new FloodGuard(null, Key);
        guard.Know(Peer);
        guard.Block(Peer, 30);
        // The block outweighs being known: even a request with the right key is refused.
        Assert.False(Passes(guard, Peer, 6));
        Assert.False(Passes(guard, Peer, 1));
        guard.Advance(31);
        Assert.True(Passes(guard, Peer, 6));
    }

    [Fact]
    public void Over_real_udp_junk_from_a_stranger_is_dropped_unread_and_the_match_plays_on()
    {
        var hostTransport = new UdpTransport();
        // Port 0 lets the system choose a free one, so LocalPort can be read only after the host
        // has started.
        hostTransport.SetConnectionData("127.0.0.1", 0);
        var host = new Phone("udp host", hostTransport, 1);
        var phones = new List<Phone> { host };
        try
        {
            Assert.True(host.Net.StartHost());
            var clientTransport = new UdpTransport();
            clientTransport.SetConnectionData("127.0.0.1", (ushort)hostTransport.LocalPort);
            var client = new Phone("udp client", clientTransport, 2);
            phones.Add(client);
            Assert.True(client.Net.StartClient());
            StepUntil(phones, () => client.Net.IsConnectedClient);

            using var junk = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            var target = new IPEndPoint(IPAddress.Loopback, hostTransport.LocalPort);
            var random = new Random(5);
            var datagram = new byte[64];
            // Reaches 700 × 30 = 21,000. The check below wants at least 18,900 of them counted as
            // dropped, which leaves room for datagrams lost on the way or not yet read.
            int sent = 0;
            for (int frame = 0; frame < 700; frame++)
            {
                for (int i = 0; i < 30; i++, sent++)
                {
                    random.NextBytes(datagram);
                    junk.Send(datagram, random.Next(1, datagram.Length), target);
                }
                // Sent halfway through, so the call has to get across while the junk is still
                // coming in.
                if (frame == 350) host.Run(() => host.Match.BroadcastClientRpc("through the junk"));
                foreach (var p in phones) p.World.Step(Phones.Frame);
            }
            StepUntil(phones, () => client.Match.Announced.Contains("through the junk"));

            // Read and dropped on the transport's own thread, without a line each (the summary comes every 10 s of real time).
            Assert.InRange(hostTransport.DatagramsDropped, sent * 9 / 10, sent);
            Assert.True(host.Log.Count < 20, string.Join("\n", host.Log));
            Assert.True(client.Net.IsConnectedClient);
        }
        finally
        {
            foreach (var p in phones) p.Net.Shutdown(discardMessageQueue: true);
        }
    }

    private static void StepUntil(List<Phone> phones, Func<bool> condition)
    {
        for (int i = 0; i < 3000 && !condition(); i++)
        {
            foreach (var p in phones) p.World.Step(Phones.Frame);
            // Frames step faster than real time, but sockets need real time to deliver, so every
            // 50th round gives them a millisecond.
            if (i % 50 == 49) Thread.Sleep(1);
        }
        // The loop also ends after 3000 rounds, so the condition is checked again to turn a
        // timeout into a failure.
        Assert.True(condition());
    }
}
