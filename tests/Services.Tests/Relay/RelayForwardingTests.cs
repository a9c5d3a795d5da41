/*
 * Runs a relay node on real sockets and checks where full datagrams go: between the host, peer 0,
 * and each client, and nowhere else. The ends come from allocations held in a test source, which
 * also records the relay's lookups and idle reports. An end becomes reachable once the relay has
 * heard from it, which is why the tests wait for hellos to be counted before sending to anyone.
 * Tests of timeouts and expiry move a manual clock, then poll until the relay has acted on the new
 * time.
 */
using System.Text;
using Dunmarrow.Services.Tests.Relay.Support;

namespace Dunmarrow.Services.Tests.Relay;

/// <summary>What the relay forwards between the ends of an allocation, seen on raw sockets.</summary>
public sealed class RelayForwardingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_host_and_each_client_reach_one_another_and_nobody_else(bool batchedSocket)
    {
        using var relay = new TestRelay(configure: o => o.BatchedSocket = batchedSocket);
        var allocation = relay.Source.Add(maxConnections: 3);
        using var host = new RawEnd(allocation.Host(relay.Node));
        using var a = new RawEnd(allocation.Client(relay.Node, 1));
        using var b = new RawEnd(allocation.Client(relay.Node, 2));
        using var c = new RawEnd(allocation.Client(relay.Node, 3));
        RawEnd[] clients = [a, b, c];

        host.Hello();
        // Client data sent before the relay has heard the host would have no address to go to, and
        // separate sockets give no order between the two.
        TestRelay.WaitUntil(() => relay.Stats.Hellos == 1, "the host's hello");
        foreach (var client in clients) client.Send(0, Encoding.ASCII.GetBytes($"hi from {client.Id}"));
        // Three sockets race to the relay, so arrival order is not fixed. Sorting by peer makes
        // the comparison steady.
        var heard = clients.Select(_ => host.Receive()!.Value).OrderBy(m => m.Peer).ToList();
        Assert.Equal(["1 hi from 1", "2 hi from 2", "3 hi from 3"], heard.Select(m => $"{m.Peer} {Encoding.ASCII.GetString(m.Payload)}"));

        // Replying in the reverse order shows that replies are routed by the id in the datagram
        // and not by the order in which clients spoke.
        foreach (var client in clients.Reverse()) host.Send(client.Id, Encoding.ASCII.GetBytes($"back to {client.Id}"));
        foreach (var client in clients)
        {
            var reply = client.Receive()!.Value;
            Assert.Equal((ushort)0, reply.Peer);
            Assert.Equal($"back to {client.Id}", Encoding.ASCII.GetString(reply.Payload));
            Assert.True(client.HearsNothing());
        }
        Assert.True(host.HearsNothing());
        // Three messages up and three down make six, and one lookup of the allocation serves all
        // four ends.
        Assert.Equal(6, relay.Stats.Forwarded);
        Assert.Equal(0, relay.Stats.Dropped);
        Assert.Equal(1, relay.Source.Finds);
    }

    [Theory]
    [InlineData("client to client", 1, 2)]
    [InlineData("host to host", 0, 0)]
    [InlineData("to a client never heard from", 0, 3)]
    [InlineData("to a connection the allocation lacks", 0, 9)]
    public void Datagrams_with_no_place_to_go_are_dropped(string what, ushort from, ushort to)
    {
        using var relay = new TestRelay();
        // With three connections allowed, client 3 is possible but never opens a socket, while 9
        // lies outside the allocation. Both count as no peer.
        var allocation = relay.Source.Add(maxConnections: 3);
        using var host = new RawEnd(allocation.Host(relay.Node));
        using var a = new RawEnd(allocation.Client(relay.Node, 1));
        using var b = new RawEnd(allocation.Client(relay.Node, 2));
        // The order matters: the theory's sender number is used as an index, so the host sits at 0
        // and client 1 at 1.
        RawEnd[] ends = [host, a, b];
        foreach (var end in ends) end.Hello();
        TestRelay.WaitUntil(() => relay.Stats.Hellos == 3, "every hello");

        ends[from].Send(to, "stray"u8);
        TestRelay.WaitUntil(() => relay.Stats.NoPeer == 1, what);

        Assert.All(ends, end => Assert.True(end.HearsNothing(), what));
        Assert.Equal(0, relay.Stats.Forwarded);
    }

    [Fact]
    public void A_client_whose_address_changes_is_followed_by_its_next_datagram()
    {
        using var relay = new TestRelay();
        var allocation = relay.Source.Add();
        using var host = new RawEnd(allocation.Host(relay.Node));
        using var before = new RawEnd(allocation.Client(relay.Node, 1));
        // The same client's keys on a second socket, which the relay sees as the client at a new
        // address.
        using var after = new RawEnd(allocation.Client(relay.Node, 1));
        host.Hello();
        before.Send(0, "one"u8);
        Assert.NotNull(host.Receive());

        // One ordinary full datagram is enough to move the client. The host's answer then goes to
        // the new socket alone.
        after.Send(0, "two"u8);
        Assert.Equal("two"u8.ToArray(), host.Receive()!.Value.Payload);
        host.Send(1, "where are you"u8);

        Assert.NotNull(after.Receive());
        Assert.True(before.HearsNothing());
    }

    [Fact]
    public void A_connection_silent_too_long_gets_nothing_until_it_speaks_again()
    {
        var time = new ManualTime();
        using var relay = new TestRelay(time, o => o.StaleConnectionTimeout = TimeSpan.FromSeconds(15));
        var allocation = relay.Source.Add();
        using var host = new RawEnd(allocation.Host(relay.Node));
        using var client = new RawEnd(allocation.Client(relay.Node, 1));
        host.Hello();
        client.Send(0, "here"u8);
        Assert.NotNull(host.Receive());

        // Sixteen seconds is one more than the limit, so both ends are now stale. The host's
        // second hello refreshes it and leaves only the client silent.
        time.Advance(TimeSpan.FromSeconds(16));
        host.Hello();
        TestRelay.WaitUntil(() => relay.Stats.Hellos == 2, "the host's second hello");
        // The condition sends a datagram on every poll, so several may go out before one is
        // counted as having no peer. The check that follows shows that none of them reached the
        // client.
        TestRelay.WaitUntil(() => { host.Send(1, "anyone?"u8); return relay.Stats.NoPeer > 0; }, "the client to go stale");
        Assert.True(client.HearsNothing());

        // Stale is not gone: one datagram from the client makes it reachable again without a new
        // allocation.
        client.Send(0, "back"u8);
        Assert.NotNull(host.Receive());
        host.Send(1, "welcome back"u8);
        Assert.Equal("welcome back"u8.ToArray(), client.Receive()!.Value.Payload);
    }

    [Fact]
    public void An_idle_allocation_is_dropped_and_reported_and_then_refused()
    {
        var time = new ManualTime();
        using var relay = new TestRelay(time, o => o.IdleTimeout = TimeSpan.FromSeconds(60));
        var allocation = relay.Source.Add();
        var other = relay.Source.Add();
        using var host = new RawEnd(allocation.Host(relay.Node));
        using var client = new RawEnd(allocation.Client(relay.Node, 1));
        using var busy = new RawEnd(other.Host(relay.Node));
        host.Hello();
        client.Send(0, "hello"u8);
        Assert.NotNull(host.Receive());

        // At 59 seconds the first allocation is still within its limit, and the other one is heard
        // from. Two seconds later the first has been idle for 61 seconds and is dropped, while the
        // other has been idle for 2 and stays.
        time.Advance(TimeSpan.FromSeconds(59));
        busy.Hello();
        // The hello must be handled before the clock moves again, or it would be counted at the
        // later time.
        TestRelay.WaitUntil(() => relay.Stats.Hellos == 2, "the busy host's hello");
        time.Advance(TimeSpan.FromSeconds(2));
        TestRelay.WaitUntil(() => !relay.Source.IdleReports.IsEmpty, "the idle report");

        Assert.Equal([allocation.Id], relay.Source.IdleReports);
        Assert.Equal(1, relay.Stats.AllocationsLive);
        // The ends still hold valid keys, but once the allocation has been reported idle their
        // data is no longer carried.
        client.Send(0, "still there?"u8);
        Assert.True(host.HearsNothing());
    }

    [Fact]
    public void An_allocation_past_its_end_is_not_carried()
    {
        var time = new ManualTime();
        using var relay = new TestRelay(time);
        var ending = relay.Source.Add(expiresAt: time.GetUtcNow().AddMinutes(10));
        // Already over by one second when its host first speaks, so it is never admitted and the
        // count below stays at one.
        var ended = relay.Source.Add(expiresAt: time.GetUtcNow().AddSeconds(-1));
        using var host = new RawEnd(ending.Host(relay.Node));
        using var client = new RawEnd(ending.Client(relay.Node, 1));
        using var late = new RawEnd(ended.Host(relay.Node));
        late.Hello();
        host.Hello();
        client.Send(0, "before the end"u8);
        Assert.NotNull(host.Receive());
        Assert.Equal(1, relay.Stats.AllocationsAdmitted);

        // Ten minutes brings the clock to the very moment of expiry, and the allocation ends
        // there.
        time.Advance(TimeSpan.FromMinutes(10));
        TestRelay.WaitUntil(() => relay.Stats.AllocationsExpired == 1, "the allocation to end");
        client.Send(0, "after the end"u8);

        Assert.True(host.HearsNothing());
        // Reaching its end is not the same as falling idle, so the source gets no idle report for
        // it.
        Assert.Empty(relay.Source.IdleReports);
    }

    [Fact]
    public void A_lookup_that_failed_is_asked_again_after_a_while_and_then_carries_the_allocation()
    {
        var time = new ManualTime();
        using var relay = new TestRelay(time, o => o.UnknownAllocationCacheTime = TimeSpan.FromSeconds(2));
        var allocation = relay.Source.Add();
        using var host = new RawEnd(allocation.Host(relay.Node));
        using var client = new RawEnd(allocation.Client(relay.Node, 1));
        // The allocation exists but the source cannot be asked, so the relay treats it as unknown.
        relay.Source.Down = true;
        host.Hello();
        TestRelay.WaitUntil(() => relay.Stats.UnknownAllocation == 1, "the failed lookup");
        host.Hello();
        TestRelay.WaitUntil(() => relay.Stats.UnknownAllocation == 2, "the second hello refused");
        // The second hello was refused from the remembered failure: two refusals, but only one
        // lookup.
        Assert.Equal(1, relay.Source.Finds);

        relay.Source.Down = false;
        // Three seconds outlasts the two for which a failure is remembered, so the next hello asks
        // the source again.
        time.Advance(TimeSpan.FromSeconds(3));
        // Hellos are repeated until one is accepted, with a short pause so the relay is not
        // flooded. The total of two lookups at the end shows that the repeats did not each cause
        // one.
        TestRelay.WaitUntil(() => { host.Hello(); Thread.Sleep(20); return relay.Stats.Hellos > 0; }, "the allocation carried");
        client.Send(0, "made it"u8);

        Assert.Equal("made it"u8.ToArray(), host.Receive()!.Value.Payload);
        Assert.Equal(2, relay.Source.Finds);
    }
}
