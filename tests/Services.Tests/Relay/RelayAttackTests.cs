/*
 * Sends hostile datagrams to a TestRelay over real sockets and checks that genuine traffic is
 * neither changed nor stopped. Connect first brings up a host and a client, which also leaves
 * genuine datagrams to replay. One test sends a single bad datagram built by Attack, the other a
 * flood of random and made-up ones. The relay works on its own time, so the tests wait on its
 * counters before they judge the result.
 */
using System.Net;
using System.Net.Sockets;
using Dunmarrow.Contracts.Relay;
using Dunmarrow.Services.Tests.Relay.Support;

namespace Dunmarrow.Services.Tests.Relay;

/// <summary>Datagrams meant to inject into, read from or overload an allocation change nothing.</summary>
public sealed class RelayAttackTests
{
    /// <summary>
    /// The text of each case selects the branch in Attack and also appears in the failure messages,
    /// so the two lists must match.
    /// </summary>
    [Theory]
    [InlineData("forged tag")]
    [InlineData("replayed from another address")]
    [InlineData("replayed from the sender's own address")]
    [InlineData("tagged with another connection's key")]
    [InlineData("tagged with another allocation's key")]
    [InlineData("for another allocation")]
    [InlineData("reflected back to the relay")]
    [InlineData("cut short")]
    [InlineData("of no known kind")]
    public void A_bad_datagram_changes_nothing(string attack)
    {
        using var relay = new TestRelay();
        var allocation = relay.Source.Add();
        var other = relay.Source.Add();
        using var host = new RawEnd(allocation.Host(relay.Node));
        using var client = new RawEnd(allocation.Client(relay.Node, 1));
        using var insider = new RawEnd(allocation.Client(relay.Node, 2));
        using var outsider = new RawEnd(other.Host(relay.Node));
        Connect(relay, host, client);
        outsider.Hello();
        insider.Hello();
        // The three hellos are those of host, outsider and insider. With both allocations
        // admitted, a drop below cannot come from an allocation the relay has yet to load.
        TestRelay.WaitUntil(() => relay.Stats.AllocationsAdmitted == 2 && relay.Stats.Hellos == 3, "both allocations");
        long forwarded = relay.Stats.Forwarded;

        // Holds no key of the allocation under attack; it only sends what the case builds.
        using var attacker = new RawEnd(other.Client(relay.Node, 3));
        // A replay from the sender's own address has to leave through the client's socket. The
        // other cases leave through the attacker's.
        var sender = attack == "replayed from the sender's own address" ? client : attacker;
        sender.SendRaw(Attack(attack, host, client, insider, outsider));
        // Waiting for the drop makes sure the relay has handled the datagram; otherwise the checks
        // below could pass simply by being early.
        TestRelay.WaitUntil(() => relay.Stats.Dropped > 0, $"the relay to drop the datagram {attack}");

        Assert.Equal(forwarded, relay.Stats.Forwarded);
        Assert.True(host.HearsNothing(), attack);
        Assert.True(attacker.HearsNothing(0), attack);
        // Traffic still has to flow both ways. The reply matters most: it must reach the client
        // and not the attacker, so a replay from elsewhere did not move the connection to a new
        // address.
        client.Send(0, "still mine"u8);
        Assert.Equal("still mine"u8.ToArray(), host.Receive()!.Value.Payload);
        host.Send(1, "still yours"u8);
        Assert.Equal("still yours"u8.ToArray(), client.Receive()!.Value.Payload);
        Assert.True(attacker.HearsNothing(), attack);
        Assert.True(insider.HearsNothing(0), attack);
    }

    private static byte[] Attack(string attack, RawEnd host, RawEnd client, RawEnd insider, RawEnd outsider)
    {
        switch (attack)
        {
            case "forged tag":
                var forged = client.Build(RelayDatagramKind.ToRelay, 0, "give me your items"u8);
                // Flipping one bit of the last byte is enough to make the tag and the contents
                // disagree.
                forged[^1] ^= 1;
                return forged;
            case "replayed from another address":
            case "replayed from the sender's own address":
                // This is the client's hello from Connect, a genuine datagram that the relay has
                // already accepted once.
                return client.LastSent;
            case "tagged with another connection's key":
                // The insider belongs to the same allocation but signs with his own key while
                // claiming the client's connection id.
                return insider.Build(RelayDatagramKind.ToRelay, 0, "I am client 1"u8, connection: client.Id);
            case "tagged with another allocation's key":
                return outsider.Build(RelayDatagramKind.ToRelay, 1, "I am your host"u8, allocation: host.Data.AllocationId);
            case "for another allocation":
                // The key and the allocation match here, but no connection 1 has joined the
                // outsider's allocation.
                return outsider.Build(RelayDatagramKind.ToRelay, 1, "to nobody here"u8);
            case "reflected back to the relay":
                // The host's welcome as the relay passed it on: genuine, but meant for a client
                // and not for the relay.
                return client.LastReceived;
            case "cut short":
                // One byte less than a header, the longest datagram that is still too short to
                // read.
                return client.Build(RelayDatagramKind.ToRelay, 0, ""u8)[..(RelayDatagram.HeaderSize - 1)];
            case "of no known kind":
                var odd = client.Build(RelayDatagramKind.ToRelay, 0, "?"u8);
                odd[RelayDatagram.KindOffset] = 9;
                return odd;
            default:
                throw new ArgumentOutOfRangeException(nameof(attack));
        }
    }

    [Fact]
    public void A_flood_of_made_up_allocations_barely_reaches_storage_and_does_not_stall_real_traffic()
    {
        using var relay = new TestRelay();
        var allocation = relay.Source.Add();
        using var host = new RawEnd(allocation.Host(relay.Node));
        using var client = new RawEnd(allocation.Client(relay.Node, 1));
        Connect(relay, host, client);
        // Read after Connect, so the lookup of the real allocation is not counted against the
        // flood.
        int findsBefore = relay.Source.Finds;

        using var flood = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        var target = new IPEndPoint(IPAddress.Loopback, relay.Node.LocalEndPoint.Port);
        var random = new Random(5);
        var datagram = new byte[RelayDatagram.HeaderSize + 64];
        long started = Environment.TickCount64;
        for (int burst = 0; burst < 20; burst++)
        {
            for (int i = 0; i < 1000; i++)
            {
                random.NextBytes(datagram);
                // Even datagrams get a well-formed header naming a new allocation, so they get as
                // far as the lookup; odd ones stay noise. The random length runs from 0 to the
                // full size, so some are cut inside the header.
                if (i % 2 == 0) RelayDatagram.WriteHeader(datagram, new RelayHeader(RelayDatagramKind.ToRelay, Guid.NewGuid(), 1, 0, (ulong)i));
                flood.SendTo(datagram.AsSpan(0, random.Next(datagram.Length + 1)), SocketFlags.None, target);
            }
            // A real end sends again what got lost; the flood may crowd out a datagram, never the connection.
            Assert.True(RoundTrip(host, client), $"no way through the flood after burst {burst}");
        }
        TestRelay.WaitUntil(() => Quiet(relay), "the relay to take in the flood", 20_000);
        double seconds = (Environment.TickCount64 - started) / 1000.0;

        // The limit grows with the time taken, about four lookups a second with one second to
        // spare: 2.3 seconds allow 4 * (3 + 1) = 16. At least one must happen, or the flood never
        // tested the lookup.
        Assert.InRange(relay.Source.Finds - findsBefore, 1, 4 * (Math.Ceiling(seconds) + 1));
        // Over half of the 20,000 datagrams must have been received and refused. The rest may be
        // lost on the way, as UDP allows.
        Assert.True(relay.Stats.Malformed + relay.Stats.UnknownAllocation > 10_000);
        Assert.True(host.HearsNothing(0));
        Assert.True(client.HearsNothing(0));
    }

    private static bool RoundTrip(RawEnd host, RawEnd client)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            client.Send(0, "through the flood"u8);
            // Null means nothing came within the wait, and the client then sends again, up to 20
            // times.
            if (host.Receive(200) is { } got)
            {
                Assert.Equal("through the flood"u8.ToArray(), got.Payload);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The relay counts as quiet when nothing new was received for 200 ms, so the flood's last
    /// datagrams are in the counters.
    /// </summary>
    private static bool Quiet(TestRelay relay)
    {
        long before = relay.Stats.Received;
        Thread.Sleep(200);
        return relay.Stats.Received == before;
    }

    /// <summary>
    /// The order matters: the host must be known before the client can reach it, and the client
    /// must have sent something before the host can answer. Afterwards the client has both sent and
    /// received a genuine datagram, which Attack relies on.
    /// </summary>
    private static void Connect(TestRelay relay, RawEnd host, RawEnd client)
    {
        host.Hello();
        TestRelay.WaitUntil(() => relay.Stats.Hellos >= 1, "the host's hello");
        client.Send(0, "hello"u8);
        Assert.NotNull(host.Receive());
        host.Send(1, "welcome"u8);
        Assert.NotNull(client.Receive());
    }
}
