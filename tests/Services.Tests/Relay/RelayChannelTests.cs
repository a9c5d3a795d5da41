/*
 * Drives a relay node with raw socket ends to pin down the rules for channels, the short numbers
 * that let game data travel in compact datagrams. An end first says hello or binds, both
 * authenticated, and a bind returns the channel to use towards one peer. After that the relay
 * takes compact data on that channel only from the address that bound it, and answers others with
 * a notice naming the channel. Each test sends from one end, reads what the other hears and then
 * checks the relay's counters, waiting where a count may trail the socket traffic.
 */
using Dunmarrow.Contracts.Relay;
using Dunmarrow.Services.Tests.Relay.Support;

namespace Dunmarrow.Services.Tests.Relay;

/// <summary>Game data on channels: bound by authenticated datagrams, taken only from the bound address.</summary>
public sealed class RelayChannelTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_binding_data_goes_compact_both_ways_once_each_end_uses_its_channel(bool batchedSocket)
    {
        // Both socket modes must give the same forwarding and the same counts, so the option is
        // the theory's only variable.
        using var relay = new TestRelay(configure: o => o.BatchedSocket = batchedSocket);
        var allocation = relay.Source.Add(maxConnections: 2);
        using var host = new RawEnd(allocation.Host(relay.Node));
        using var client = new RawEnd(allocation.Client(relay.Node, 2));
        host.Hello();
        int up = client.Bind(0);
        int down = host.Bind(2);
        Assert.NotEqual(up, down);
        // Binding the same peer again returns the same number, but it still counts as a bind: two
        // from the client and one from the host make the three checked at the end.
        Assert.Equal(up, client.Bind(0));

        client.SendCompact(0, "one"u8);
        // Client 2 sent to peer 0, and the host sees the sender's id, 2, in its place: the peer
        // number names the other end as seen by whoever holds the datagram.
        Assert.Equal(((ushort)2, "one"), Text(host.Receive()));
        Assert.False(host.LastWasCompact, "the host has not shown it holds its channel yet");
        host.SendCompact(2, "two"u8);
        Assert.Equal(((ushort)0, "two"), Text(client.Receive()));
        Assert.True(client.LastWasCompact);
        // The payload "two" is three bytes, so a compact datagram is its small header plus the
        // data and nothing else.
        Assert.Equal(RelayChannelData.HeaderSize + 3, client.LastReceived.Length);
        client.SendCompact(0, "three"u8);
        Assert.Equal(((ushort)2, "three"), Text(host.Receive()));
        Assert.True(host.LastWasCompact);

        // A full datagram says its sender may have lost the number: it gets full ones until it uses the channel again.
        client.Send(0, "four"u8);
        Assert.Equal(((ushort)2, "four"), Text(host.Receive()));
        host.SendCompact(2, "five"u8);
        Assert.Equal(((ushort)0, "five"), Text(client.Receive()));
        Assert.False(client.LastWasCompact);

        // The counter may lag behind the arrival of the last datagram, so it is polled before the
        // exact checks. Five messages were forwarded, and what makes one compact is how it left
        // the relay: "two", "three" and "four" did, while "one" and "five" went out in full.
        TestRelay.WaitUntil(() => relay.Stats.Forwarded == 5, "the relay to count what it sent");
        Assert.Equal(3, relay.Stats.Binds);
        Assert.Equal(2, relay.Stats.ChannelsLive);
        Assert.Equal(3, relay.Stats.ForwardedCompact);
        Assert.Equal(0, relay.Stats.Dropped);
    }

    [Theory]
    [InlineData("from another address")]
    [InlineData("on a channel nobody was given")]
    [InlineData("on another connection's channel")]
    [InlineData("before any bind")]
    public void A_compact_datagram_not_from_the_channels_address_is_dropped_and_answered_with_a_notice(string what)
    {
        // In all four cases the sender gets a notice naming the channel it tried, and the host
        // hears nothing. The cases differ only in who sends and on which number.
        using var relay = new TestRelay();
        var allocation = relay.Source.Add(maxConnections: 2);
        using var host = new RawEnd(allocation.Host(relay.Node));
        using var client = new RawEnd(allocation.Client(relay.Node, 1));
        using var other = new RawEnd(allocation.Client(relay.Node, 2));
        host.Hello();
        bool bound = what != "before any bind";
        // Without a bind no channel exists, so any number will do to show that an unbound one is
        // refused.
        int channel = bound ? client.Bind(0) : 77;
        int othersChannel = bound ? other.Bind(0) : 0;

        // The stranger holds no key at all: it only knows (or guesses) a channel number.
        using var stranger = new RawEnd(relay.Source.Add().Client(relay.Node, 1));
        // The other client is a genuine end of the same allocation with a channel of its own, so
        // this case shows that belonging to the allocation does not open a neighbour's channel.
        var sender = what == "on another connection's channel" ? other : stranger;
        // Two channels are taken at most, so one of the numbers 1 to 3 is sure to be free: with 1
        // and 2 given out, the target is 3.
        int target = what == "on a channel nobody was given"
            ? Enumerable.Range(1, 3).First(n => n != channel && n != othersChannel)
            : channel;
        sender.SendCompactOn(target, "let me in"u8);

        Assert.Equal(target, sender.ReceiveNotice());
        TestRelay.WaitUntil(() => relay.Stats.ChannelNotices == 1, "the notice counted");
        Assert.Equal(1, relay.Stats.UnknownChannel);
        Assert.True(host.HearsNothing(), what);
        Assert.Equal(0, relay.Stats.Forwarded);
        // With no bind the client has no channel to go on using. In the other cases the refused
        // datagram must not have cost the client its channel.
        if (what == "before any bind") return;
        client.SendCompact(0, "still mine"u8);
        Assert.Equal(((ushort)1, "still mine"), Text(host.Receive()));
    }

    [Fact]
    public void An_end_told_its_channel_is_unknown_binds_again_and_its_data_flows()
    {
        using var relay = new TestRelay();
        var allocation = relay.Source.Add();
        using var host = new RawEnd(allocation.Host(relay.Node));
        using var client = new RawEnd(allocation.Client(relay.Node, 1));
        host.Hello();
        // The two ends use separate sockets, so nothing orders their datagrams. The host must be
        // known before the client's data is sent to it.
        TestRelay.WaitUntil(() => relay.Stats.Hellos == 1, "the host's hello");
        int madeUp = 4321;
        // Makes the client use a number the relay never gave it, as if it remembered a channel the
        // relay has no record of.
        client.Hold(0, madeUp);

        client.SendCompact(0, "lost"u8);
        Assert.Equal(madeUp, client.ReceiveNotice());
        Assert.True(host.HearsNothing());
        int given = client.Bind(0);
        client.SendCompact(0, "found"u8);

        Assert.NotEqual(madeUp, given);
        Assert.Equal(((ushort)1, "found"), Text(host.Receive()));
        Assert.Equal(1, relay.Stats.UnknownChannel);
    }

    [Fact]
    public void An_end_that_moves_is_followed_only_after_an_authenticated_datagram_from_its_new_address()
    {
        using var relay = new TestRelay();
        var allocation = relay.Source.Add();
        using var host = new RawEnd(allocation.Host(relay.Node));
        using var before = new RawEnd(allocation.Client(relay.Node, 1));
        // Two sockets with the same client's keys stand for one client at an old and a new
        // address.
        using var after = new RawEnd(allocation.Client(relay.Node, 1));
        host.Hello();
        int channel = before.Bind(0);
        host.Bind(1);
        before.SendCompact(0, "here"u8);
        Assert.Equal(((ushort)1, "here"), Text(host.Receive()));
        after.Hold(0, channel);

        after.SendCompact(0, "moved"u8);
        Assert.Equal(channel, after.ReceiveNotice());
        Assert.True(host.HearsNothing());
        // The refused datagram must not have moved the connection: the host's data still goes to
        // the old address.
        host.SendCompact(1, "where are you"u8);
        Assert.Equal(((ushort)0, "where are you"), Text(before.Receive()));
        Assert.True(after.HearsNothing());

        // The channel belongs to the connection and not to the address, so binding from the new
        // address returns the same number and moves it there. From then on the old address is the
        // one refused.
        Assert.Equal(channel, after.Bind(0));
        after.SendCompact(0, "moved"u8);
        Assert.Equal(((ushort)1, "moved"), Text(host.Receive()));
        host.SendCompact(1, "there you are"u8);
        Assert.Equal(((ushort)0, "there you are"), Text(after.Receive()));
        before.SendCompact(0, "left behind"u8);
        Assert.Equal(channel, before.ReceiveNotice());
        Assert.True(host.HearsNothing());
    }

    [Theory]
    [InlineData("a client binding another client", 1, 2)]
    [InlineData("the host binding itself", 0, 0)]
    [InlineData("a connection the allocation lacks", 0, 9)]
    public void A_bind_to_no_possible_peer_gets_no_channel(string what, ushort from, ushort to)
    {
        using var relay = new TestRelay();
        var allocation = relay.Source.Add(maxConnections: 2);
        using var end = new RawEnd(from == 0 ? allocation.Host(relay.Node) : allocation.Client(relay.Node, from));
        // The relay must know the sender first, so that the drop counted below is down to the peer
        // asked for and not to an unknown end.
        end.Hello();
        TestRelay.WaitUntil(() => relay.Stats.Hellos == 1, "the hello");

        // Built and sent by hand because Bind returns the number it is given, and here none is
        // given.
        end.SendRaw(end.Build(RelayDatagramKind.Bind, to, []));

        TestRelay.WaitUntil(() => relay.Stats.NoPeer == 1, what);
        Assert.True(end.HearsNothing(), what);
        Assert.Equal(0, relay.Stats.ChannelsLive);
    }

    /// <summary>
    /// Turns a received datagram into a pair that compares by value, and throws on null so that a
    /// datagram that never came fails the test at once.
    /// </summary>
    private static (ushort, string) Text((ushort Peer, byte[] Payload)? heard) =>
        heard is { } h ? (h.Peer, System.Text.Encoding.ASCII.GetString(h.Payload)) : throw new InvalidOperationException("Nothing came");
}
