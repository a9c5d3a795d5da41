/*
 * Runs the relay transport through a real relay node and expects what the UDP transport gives: the
 * same delivery rules on each channel, the same reasons for a lost connection and the same
 * recovery. Helpers start each transport with one end of an allocation, and a driver steps the
 * transports and records what each one hears. Nothing arrives unless the driver steps, so tests
 * act, step until a condition holds and then check the records. Two tests go on to lose the relay
 * or restart the ends, and check that data returns to channels.
 */
using System.Text;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Transports.Relay;
using Dunmarrow.Netcode.Transports.Udp;
using Dunmarrow.Netcode.Wire;
using Dunmarrow.Services.Tests.Relay.Support;

namespace Dunmarrow.Services.Tests.Relay;

/// <summary>The relay transport over a real relay node on loopback behaves as the UDP transport does.</summary>
public sealed class RelayTransportTests
{
    [Fact]
    public void A_host_and_three_clients_exchange_reliable_sequenced_and_unreliable_data()
    {
        using var relay = new TestRelay();
        var allocation = relay.Source.Add(maxConnections: 3);
        using var driver = new TransportDriver();
        var host = Host(allocation, relay);
        var hostHeard = driver.Add(host);
        var clients = Enumerable.Range(1, 3).Select(id => Client(allocation, relay, (ulong)id)).ToList();
        var clientHeard = clients.Select(driver.Add).ToList();
        // Sends below use the first connection id each side recorded, so every connection must be
        // up before the loop starts.
        driver.StepUntil(() => hostHeard.Connected.Count == 3 && clientHeard.All(l => l.Connected.Count == 1), "every client connected");

        // The prefix, such as "c0 s07", is six characters, so each message ends up two bytes under
        // the sequenced limit and tests packets near full size.
        var big = new string('x', WireLimits.MaxSequencedPacket - 8);
        for (int n = 0; n < 40; n++)
        {
            for (int i = 0; i < 3; i++)
            {
                clients[i].Send(clientHeard[i].Connected[0], Text($"c{i} r{n}"), NetworkChannel.Reliable);
                clients[i].Send(clientHeard[i].Connected[0], Text($"c{i} s{n:00}{big}"), NetworkChannel.Sequenced);
                clients[i].Send(clientHeard[i].Connected[0], Text($"c{i} u{n:00}"), NetworkChannel.Unreliable);
            }
            // The host's reliable messages carry 3000 characters each, so large payloads share the
            // connection with the small sequenced ones.
            foreach (var id in hostHeard.Connected)
            {
                host.Send(id, Text($"h r{n} {new string('y', 3000)}"), NetworkChannel.Reliable);
                host.Send(id, Text($"h s{n:00}"), NetworkChannel.Sequenced);
            }
            driver.Step();
        }
        // Only reliable data is waited for, as it alone must all arrive: 3 clients times 40 rounds
        // is 120 at the host, and 40 at each client. The other two channels are judged on what has
        // come by then.
        driver.StepUntil(() => hostHeard.Texts(NetworkChannel.Reliable).Count() == 120 && clientHeard.All(l => l.Texts(NetworkChannel.Reliable).Count() == 40), "every reliable message");

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(Enumerable.Range(0, 40).Select(n => $"c{i} r{n}"), hostHeard.Texts(NetworkChannel.Reliable).Where(t => t.StartsWith($"c{i} ", StringComparison.Ordinal)));
            // Cuts out the two-digit round: in "c1 s07" it is at positions 4 and 5, and in the
            // host's shorter "h s07" at 3 and 4.
            AssertSequenced(hostHeard.Texts(NetworkChannel.Sequenced).Where(t => t.StartsWith($"c{i} ", StringComparison.Ordinal)).Select(t => t[4..6]));
            var unreliable = hostHeard.Texts(NetworkChannel.Unreliable).Where(t => t.StartsWith($"c{i} ", StringComparison.Ordinal)).ToList();
            Assert.InRange(unreliable.Count, 30, 40);
            // Distinct keeps the first of each in order of arrival, so equality rules out repeats
            // and says nothing about order, which this channel does not promise.
            Assert.Equal(unreliable.Distinct(), unreliable);
            Assert.Equal(Enumerable.Range(0, 40).Select(n => $"h r{n} {new string('y', 3000)}"), clientHeard[i].Texts(NetworkChannel.Reliable));
            AssertSequenced(clientHeard[i].Texts(NetworkChannel.Sequenced).Select(t => t[3..5]));
        }
        Assert.Equal(0, relay.Stats.Dropped);
        // Full datagrams only until each end's channel is bound.
        Assert.InRange(relay.Stats.Forwarded - relay.Stats.ForwardedCompact, 1, relay.Stats.Forwarded / 10);
    }

    /// <summary>Sequenced data may lose packets, never repeats or reorders them; on loopback most arrive.</summary>
    private static void AssertSequenced(IEnumerable<string> numbers)
    {
        var seen = numbers.Select(int.Parse).ToList();
        Assert.InRange(seen.Count, 30, 40);
        // Equal to its own sorted, distinct form only if strictly rising: 3, 5, 4 fails for its
        // order and 3, 3, 4 for its repeat, while 3, 5, 6 passes with a gap.
        Assert.Equal(seen.Order().Distinct(), seen);
    }

    /// <summary>
    /// Also guards plain UDP: a transport shut down while connected used to close its socket before its
    /// closing packets left, so its peers saw a timeout instead of the close.
    /// </summary>
    [Theory]
    [InlineData("udp", "host closes the connection", DisconnectCause.Closed, "kicked")]
    [InlineData("relay", "host closes the connection", DisconnectCause.Closed, "kicked")]
    [InlineData("udp", "host shuts down", DisconnectCause.Closed, "")]
    [InlineData("relay", "host shuts down", DisconnectCause.Closed, "")]
    [InlineData("udp", "host falls silent", DisconnectCause.Timeout, "")]
    [InlineData("relay", "host falls silent", DisconnectCause.Timeout, "")]
    [InlineData("relay", "relay goes away", DisconnectCause.Timeout, "")]
    public void A_client_hears_why_its_connection_ended_as_over_plain_udp(string over, string how, DisconnectCause cause, string closing)
    {
        // Not a using declaration, because one case disposes the relay halfway through. The
        // finally block then disposes it a second time.
        var relay = new TestRelay();
        try
        {
            var allocation = relay.Source.Add();
            using var driver = new TransportDriver();
            var (host, client) = over == "relay"
                ? (Host(allocation, relay), Client(allocation, relay, 1))
                : UdpPair();
            var hostHeard = driver.Add(host);
            var clientHeard = driver.Add(client);
            driver.StepUntil(() => hostHeard.Connected.Count == 1 && clientHeard.Connected.Count == 1, "the client connected");

            switch (how)
            {
                case "host closes the connection": host.Disconnect(hostHeard.Connected[0], Text("kicked")); break;
                case "host shuts down": host.Shutdown(); break;
                case "host falls silent": driver.Freeze(host); break;
                // With the relay gone neither end can tell the other anything, so the client can
                // only find out by timeout.
                default: relay.Dispose(); break;
            }
            driver.StepUntil(() => clientHeard.Disconnected.Count == 1, $"the client to hear that the {how}");

            // The closing text reaches the client only when the host gives one. A shutdown still
            // counts as closed but carries no text, and silence counts as a timeout.
            Assert.Equal((clientHeard.Connected[0], cause, closing), clientHeard.Disconnected[0]);
            host.Shutdown();
        }
        finally
        {
            relay.Dispose();
        }
    }

    [Fact]
    public void A_session_outlives_the_relay_starting_again_by_binding_its_channels_anew()
    {
        // Both relay nodes share this source, so the second one knows the allocation and its keys
        // as the first did.
        var source = new InMemoryAllocationSource();
        using var first = new TestRelay(source: source);
        int port = first.Node.LocalEndPoint.Port;
        var allocation = source.Add();
        using var driver = new TransportDriver();
        // Five seconds instead of the usual one, so the connection outlasts the gap between the
        // two relays.
        var host = Start(allocation.Host(first.Node), host: true, timeoutMs: 5000);
        var client = Start(allocation.Client(first.Node, 1), host: false, timeoutMs: 5000);
        var hostHeard = driver.Add(host);
        var clientHeard = driver.Add(client);
        driver.StepUntil(() => hostHeard.Connected.Count == 1 && clientHeard.Connected.Count == 1, "the client connected");
        // Channels must be in use before the first relay goes, or there would be nothing for the
        // second one to find unknown.
        driver.StepUntil(() => first.Stats.ForwardedCompact > 0, "data on channels");

        first.Dispose();
        // Takes over the old port, because the ends keep sending to the address they were given at
        // the start. The first relay must be disposed before this, to free it.
        using var second = new TestRelay(configure: o => o.Port = port, source: source);
        client.Send(clientHeard.Connected[0], Text("up"), NetworkChannel.Reliable);
        host.Send(hostHeard.Connected[0], Text("down"), NetworkChannel.Reliable);
        driver.StepUntil(() => hostHeard.Texts(NetworkChannel.Reliable).Contains("up") && clientHeard.Texts(NetworkChannel.Reliable).Contains("down"), "data through the new relay");
        driver.StepUntil(() => second.Stats.ForwardedCompact > 0, "data on the new relay's channels");

        // Shows that the ends recovered by way of notices: they sent on old channels, were told
        // these were unknown and bound again, without either side seeing a disconnect.
        Assert.True(second.Stats.ChannelNotices > 0, "the ends' old channels were unknown to the new relay");
        Assert.Empty(hostHeard.Disconnected);
        Assert.Empty(clientHeard.Disconnected);
    }

    [Fact]
    public void A_host_and_client_started_again_on_their_allocation_connect_as_the_first_time()
    {
        using var relay = new TestRelay();
        var allocation = relay.Source.Add();
        // The relay lives through both rounds, so the second starts while it may still hold
        // addresses and channels from the first. New sockets with the same keys must take these
        // over.
        for (int round = 0; round < 2; round++)
        {
            using var driver = new TransportDriver();
            var host = Start(allocation.Host(relay.Node), host: true);
            var client = Start(allocation.Client(relay.Node, 1), host: false);
            var hostHeard = driver.Add(host);
            var clientHeard = driver.Add(client);
            driver.StepUntil(() => hostHeard.Connected.Count == 1 && clientHeard.Connected.Count == 1, $"the client connected in round {round}");
            client.Send(clientHeard.Connected[0], Text($"round {round}"), NetworkChannel.Reliable);
            driver.StepUntil(() => hostHeard.Texts(NetworkChannel.Reliable).Contains($"round {round}"), "the client's message");
            // The counter runs on across rounds, so it is compared with its value at this point
            // and not with zero.
            long compact = relay.Stats.ForwardedCompact;
            driver.StepUntil(() => relay.Stats.ForwardedCompact > compact, "data on channels");

            Assert.Equal(0, host.Refused + client.Refused);
        }
    }

    /// <summary>
    /// The UDP counterpart of the relay helpers, with the same one-second timeout. The host must
    /// start first, since the client needs the port the system picked for it.
    /// </summary>
    private static (INetworkTransport Host, INetworkTransport Client) UdpPair()
    {
        var host = new UdpTransport { DisconnectTimeoutMs = 1000 };
        host.SetConnectionData("127.0.0.1", 0);
        Assert.True(host.StartServer());
        var client = new UdpTransport { DisconnectTimeoutMs = 1000 };
        client.SetConnectionData("127.0.0.1", (ushort)host.LocalPort);
        Assert.True(client.StartClient());
        return (host, client);
    }

    [Fact]
    public void A_client_of_an_allocation_the_relay_does_not_know_fails_to_connect()
    {
        using var relay = new TestRelay();
        var known = relay.Source.Add();
        // Comes from a source of its own, so its keys are well formed but this relay's lookup will
        // not find it.
        var stranger = new InMemoryAllocationSource().Add();
        using var driver = new TransportDriver();
        var client = Client(stranger, relay, 1);
        // Few attempts at short intervals make the failure come quickly.
        client.MaxConnectAttempts = 3;
        client.ReconnectDelayMs = 100;
        var heard = driver.Add(client);

        driver.StepUntil(() => heard.Disconnected.Count == 1, "the connection to fail");

        // The client was never connected, so the cause is a failed connect and not a timeout, and
        // no connection is recorded.
        Assert.Equal(DisconnectCause.ConnectFailed, heard.Disconnected[0].Cause);
        Assert.Empty(heard.Connected);
        Assert.Equal(0, relay.Stats.Forwarded);
    }

    [Theory]
    [InlineData("a client's allocation used to host", true)]
    [InlineData("the host's allocation used to join", false)]
    public void An_end_refuses_to_start_with_the_other_ends_allocation(string what, bool hosting)
    {
        using var relay = new TestRelay();
        var allocation = relay.Source.Add();
        var transport = new RelayTransport();
        var log = new List<string>();
        transport.Log = log.Add;
        // Deliberately crossed: the transport about to host gets a client's data, and the one
        // about to join gets the host's.
        transport.SetRelayServerData(hosting ? allocation.Client(relay.Node, 1) : allocation.Host(relay.Node));

        // The mismatch is reported by returning false and logging a single line, not by throwing.
        Assert.False(hosting ? transport.StartServer() : transport.StartClient(), what);
        Assert.Single(log);
    }

    private static RelayTransport Host(TestAllocation allocation, TestRelay relay) => Start(allocation.Host(relay.Node), host: true);

    private static RelayTransport Client(TestAllocation allocation, TestRelay relay, ulong id) => Start(allocation.Client(relay.Node, id), host: false);

    /// <summary>
    /// Returns a transport that is already running, as a failed start fails the test here. The
    /// short default timeout keeps the cases that wait for silence quick.
    /// </summary>
    private static RelayTransport Start(Contracts.Relay.RelayServerData data, bool host, int timeoutMs = 1000)
    {
        var transport = new RelayTransport { DisconnectTimeoutMs = timeoutMs };
        transport.SetRelayServerData(data);
        Assert.True(host ? transport.StartServer() : transport.StartClient());
        return transport;
    }

    private static byte[] Text(string text) => Encoding.ASCII.GetBytes(text);
}
