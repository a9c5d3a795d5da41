/*
 * Tests the relay layer as a filter between LiteNetLib and the wire. Begin gives it the
 * connection's data and the relay's address; after that, outgoing packets are wrapped and
 * redirected to the relay, and incoming ones are unwrapped or dropped. The tests play the relay:
 * FromRelay builds sealed full datagrams, Compact builds the short channel form, and Bound makes
 * the payload that assigns a channel. A length of 0 after inbound processing means nothing is
 * passed on, and Refused counts rejections.
 */
using System.Net;
using Dunmarrow.Contracts.Relay;
using Dunmarrow.Netcode.Transports.Relay;

namespace Dunmarrow.Netcode.Tests.Relay;

/// <summary>What an end's relay layer lets through to LiteNetLib, and what it sends.</summary>
public sealed class RelayLayerTests
{
    private static readonly IPEndPoint RelayAt = new(IPAddress.Loopback, 40000);
    /// <summary>
    /// Connection keys are derived from this key and the connection id, so Client and FromRelay
    /// agree on a key without sharing any other state.
    /// </summary>
    private static readonly byte[] AllocationKey = RelayKeys.NewAllocationKey();
    private static readonly Guid Allocation = Guid.NewGuid();

    /// <summary>
    /// Each refused case differs from a valid datagram in one respect. The altered ones mostly use
    /// sequence 11, which is new to the layer, so a replay check cannot be what rejects them.
    /// </summary>
    [Theory]
    [InlineData("a datagram from the relay", true)]
    [InlineData("the same datagram again", false)]
    [InlineData("a forged tag", false)]
    [InlineData("another connection's key", false)]
    [InlineData("another allocation", false)]
    [InlineData("addressed to another connection", false)]
    [InlineData("not from the relay's address", false)]
    [InlineData("an end's datagram reflected back", false)]
    [InlineData("from another client, not the host", false)]
    [InlineData("cut short", false)]
    public void A_client_takes_only_fresh_datagrams_of_its_own_sealed_by_the_relay(string what, bool taken)
    {
        var layer = new RelayLayer();
        layer.Begin(Client(1), RelayAt, firstSequence: 1);
        var from = RelayAt;
        var first = FromRelay(1, peer: 0, sequence: 10, "hello"u8);
        // The arms have side effects: for "the same datagram again", Take first delivers the
        // datagram, so the run below presents sequence 10 for a second time.
        var datagram = what switch
        {
            "a datagram from the relay" => first,
            "the same datagram again" => Take(layer, first),
            "a forged tag" => Flip(FromRelay(1, 0, 11, "hello"u8)),
            "another connection's key" => FromRelay(1, 0, 11, "hello"u8, keyOf: 2),
            "another allocation" => FromRelay(1, 0, 11, "hello"u8, allocation: Guid.NewGuid()),
            "addressed to another connection" => FromRelay(2, 0, 11, "hello"u8),
            "not from the relay's address" => first,
            "an end's datagram reflected back" => FromRelay(1, 0, 11, "hello"u8, kind: RelayDatagramKind.ToRelay),
            "from another client, not the host" => FromRelay(1, 3, 11, "hello"u8),
            "cut short" => first[..(RelayDatagram.HeaderSize - 1)],
            _ => throw new ArgumentOutOfRangeException(nameof(what)),
        };
        if (what == "not from the relay's address") from = new IPEndPoint(IPAddress.Loopback, 40001);

        // The layer receives the buffer by reference and may change it, so it gets a copy and the
        // built datagram stays intact.
        var data = (byte[])datagram.Clone();
        int length = data.Length;
        layer.ProcessInboundPacket(ref from, ref data, ref length);

        // An accepted datagram loses its header, leaving the 5 bytes of "hello"; a dropped one is
        // reported as length 0.
        Assert.Equal(taken ? 5 : 0, length);
        if (!taken) return;
        Assert.Equal("hello"u8.ToArray(), data[..length]);
        // The sender's address is replaced by an end point that stands for the peer's connection,
        // here 0, so LiteNetLib sees the peer and not the relay.
        Assert.True(RelayEndPoints.TryGetConnection(from, out ushort peer));
        Assert.Equal((ushort)0, peer);
    }

    [Fact]
    public void Outgoing_packets_go_to_the_relay_sealed_with_the_ends_key_and_numbered_in_order()
    {
        var layer = new RelayLayer();
        var data = Client(2);
        layer.Begin(data, RelayAt, firstSequence: 100);
        // Built from the same connection key, so it can check the seal as the relay would.
        using var relaySide = new RelayTagger(data.ConnectionKey);

        for (ulong n = 0; n < 3; n++)
        {
            var to = RelayEndPoints.Of(0);
            // The layer adds its header within this buffer, so it must be larger than the 4-byte
            // payload. It may move offset too, which is why the result is read through offset and
            // length.
            var buffer = new byte[64];
            "ping"u8.CopyTo(buffer);
            int offset = 0, length = 4;
            layer.ProcessOutBoundPacket(ref to, ref buffer, ref offset, ref length);

            Assert.Equal(RelayAt, to);
            var sent = buffer.AsSpan(offset, length);
            Assert.True(RelayDatagram.TryReadHeader(sent, out var header));
            // Numbering starts at firstSequence and rises by one per packet, giving 100, 101 and
            // 102, from connection 2 to peer 0.
            Assert.Equal(new RelayHeader(RelayDatagramKind.ToRelay, Allocation, 2, 0, 100 + n), header);
            Assert.True(relaySide.Verify(sent));
            Assert.Equal("ping"u8.ToArray(), sent[RelayDatagram.HeaderSize..].ToArray());
        }
    }

    [Theory]
    [InlineData("on its channel from the relay", true)]
    [InlineData("on its channel from another address", false)]
    [InlineData("on a channel it was not given", false)]
    [InlineData("cut to the header", false)]
    public void A_client_takes_compact_datagrams_only_from_the_relay_on_the_channel_it_was_given(string what, bool taken)
    {
        var layer = new RelayLayer();
        layer.Begin(Client(1), RelayAt, firstSequence: 1);
        // Binds channel 500 to peer 0 first. Take also requires that nothing was refused, so a
        // count of 1 below can only come from the datagram under test.
        Take(layer, FromRelay(1, peer: 0, sequence: 10, Bound(500), kind: RelayDatagramKind.Bound));
        var from = what == "on its channel from another address" ? new IPEndPoint(IPAddress.Loopback, 40001) : RelayAt;
        // Channel 501 was never bound, and an empty payload leaves a datagram that is nothing but
        // its header.
        var data = Compact(what == "on a channel it was not given" ? 501 : 500, what == "cut to the header" ? ""u8 : "hello"u8);
        int length = data.Length;

        layer.ProcessInboundPacket(ref from, ref data, ref length);

        Assert.Equal(taken ? 5 : 0, length);
        Assert.Equal(taken ? 0 : 1, layer.Refused);
        // Data on a channel this end does not hold means the relay thinks it holds one: it asks for full datagrams.
        Assert.Equal(what == "on a channel it was not given", layer.Channels.WantsFreshHello);
        if (!taken) return;
        Assert.Equal("hello"u8.ToArray(), data[..length]);
        // Compact datagrams carry no peer id here, so the layer must find peer 0 from the channel
        // binding.
        Assert.Equal(RelayEndPoints.Of(0), from);
    }

    [Fact]
    public void Data_goes_compact_once_the_relay_answers_a_bind_and_in_full_again_after_it_says_the_channel_is_unknown()
    {
        var layer = new RelayLayer();
        var data = Client(2);
        layer.Begin(data, RelayAt, firstSequence: 100);

        // Before a channel is bound the packet goes in full form: taking off the 4 bytes of "ping"
        // leaves exactly the full header.
        Assert.Equal(RelayDatagram.HeaderSize, SendPing(layer).Length - 4);
        Take(layer, FromRelay(2, peer: 0, sequence: 10, Bound(321), kind: RelayDatagramKind.Bound));
        var compact = SendPing(layer);
        Assert.True(RelayChannelData.TryRead(compact, out int channel));
        Assert.Equal((321, "ping"), (channel, System.Text.Encoding.ASCII.GetString(compact[RelayChannelData.HeaderSize..])));

        var notice = new byte[RelayChannelData.NoticeSize];
        RelayChannelData.WriteNotice(notice, 321);
        var stranger = new IPEndPoint(IPAddress.Loopback, 40001);
        // A notice from another address must not release the channel, so the next ping is still
        // compact. The same notice from the relay does, and the ping after it goes in full.
        Inbound(layer, stranger, notice);
        Assert.Equal(RelayChannelData.HeaderSize + 4, SendPing(layer).Length);
        Inbound(layer, RelayAt, notice);
        Assert.Equal(RelayDatagram.HeaderSize + 4, SendPing(layer).Length);
        // Only the stranger's notice counts as refused. The relay's also ends with length 0, but
        // because the layer consumed it.
        Assert.Equal(1, layer.Refused);
    }

    [Fact]
    public void Binds_go_out_while_unanswered_and_then_every_few_seconds_while_the_channel_is_used()
    {
        var time = new StepTime();
        var layer = new RelayLayer(time);
        layer.Begin(Client(1), RelayAt, firstSequence: 1);
        var due = new List<ushort>();
        // Asking counts as sending: a peer reported as due is not reported again until its
        // interval has passed. The list is copied because the next call clears it.
        List<ushort> Due()
        {
            due.Clear();
            layer.Channels.DueBinds(due);
            return [.. due];
        }

        // No packet has gone to the peer yet, so there is nothing to bind.
        Assert.Empty(Due());
        SendPing(layer);
        Assert.Equal([0], Due());
        // An unanswered bind is not repeated after 100 ms but is after 300 ms in all.
        time.Advance(TimeSpan.FromMilliseconds(100));
        Assert.Empty(Due());
        time.Advance(TimeSpan.FromMilliseconds(200));
        Assert.Equal([0], Due());

        Take(layer, FromRelay(1, peer: 0, sequence: 10, Bound(9), kind: RelayDatagramKind.Bound));
        // The last bind was asked for just before this loop. With a ping each second the next
        // falls due at i == 2, three seconds on, and the two later rounds are again too early.
        for (int i = 0; i < 5; i++)
        {
            time.Advance(TimeSpan.FromSeconds(1));
            SendPing(layer);
            Assert.Equal(i == 2 ? [0] : [], Due());
        }
        // With no pings in this span the channel is idle, so no bind is due. The binding has also
        // lapsed, and the next ping goes out in full form.
        time.Advance(RelayPeerChannels.RebindInterval + TimeSpan.FromSeconds(1));
        Assert.Empty(Due());
        Assert.Equal(RelayDatagram.HeaderSize + 4, SendPing(layer).Length);
    }

    /// <summary>
    /// Sends "ping" to peer 0 and returns just the bytes that would go on the wire, so the length
    /// tells the full form from the compact one.
    /// </summary>
    private static byte[] SendPing(RelayLayer layer)
    {
        var to = RelayEndPoints.Of(0);
        var buffer = new byte[64];
        "ping"u8.CopyTo(buffer);
        int offset = 0, length = 4;
        layer.ProcessOutBoundPacket(ref to, ref buffer, ref offset, ref length);
        Assert.Equal(RelayAt, to);
        return buffer[offset..(offset + length)];
    }

    /// <summary>
    /// For datagrams that must not reach LiteNetLib, whether refused or consumed by the layer.
    /// Length is 0 either way, so callers check Refused to tell them apart.
    /// </summary>
    private static void Inbound(RelayLayer layer, IPEndPoint from, byte[] datagram)
    {
        var data = (byte[])datagram.Clone();
        int length = data.Length;
        layer.ProcessInboundPacket(ref from, ref data, ref length);
        Assert.Equal(0, length);
    }

    /// <summary>
    /// Makes the payload only; it takes effect once FromRelay wraps and seals it with the kind
    /// Bound.
    /// </summary>
    private static byte[] Bound(int channel)
    {
        var payload = new byte[RelayChannelData.BoundPayloadSize];
        RelayChannelData.WriteBound(payload, channel);
        return payload;
    }

    /// <summary>
    /// Unlike FromRelay this adds no seal: the datagram is the channel header followed by the
    /// payload.
    /// </summary>
    private static byte[] Compact(int channel, ReadOnlySpan<byte> payload)
    {
        var datagram = new byte[RelayChannelData.HeaderSize + payload.Length];
        RelayChannelData.Write(datagram, channel);
        payload.CopyTo(datagram.AsSpan(RelayChannelData.HeaderSize));
        return datagram;
    }

    /// <summary>A clock that moves only when the test moves it.</summary>
    private sealed class StepTime : TimeProvider
    {
        private long ticks = TimeSpan.TicksPerDay;
        /// <summary>
        /// Timestamps count TimeSpan ticks, so advancing by 100 ms is measured as exactly 100 ms.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => ticks;
        public void Advance(TimeSpan by) => ticks += by.Ticks;
    }

    /// <summary>
    /// Feeds in a copy and returns the untouched original, so a caller can present the same bytes
    /// again. Refused is a running total, so this helper fails if the layer has refused anything
    /// before.
    /// </summary>
    private static byte[] Take(RelayLayer layer, byte[] datagram)
    {
        var from = RelayAt;
        var data = (byte[])datagram.Clone();
        int length = data.Length;
        layer.ProcessInboundPacket(ref from, ref data, ref length);
        Assert.Equal(0, layer.Refused);
        return datagram;
    }

    /// <summary>
    /// Changes one bit in place. FromRelay puts the payload last, so it is the payload's final byte
    /// that no longer fits the seal.
    /// </summary>
    private static byte[] Flip(byte[] datagram)
    {
        datagram[^1] ^= 1;
        return datagram;
    }

    private static RelayServerData Client(ulong id) =>
        new("127.0.0.1", RelayAt.Port, Allocation, id, RelayKeys.ConnectionKey(AllocationKey, id), IsHost: false);

    /// <summary>
    /// With the defaults this is a valid datagram for connection `to`; each optional argument
    /// spoils or changes one property. Leaving keyOf out uses the receiver's own key, while keyOf 2
    /// with `to` 1 gives a well-formed datagram that connection 1 cannot verify.
    /// </summary>
    private static byte[] FromRelay(ushort to, ushort peer, ulong sequence, ReadOnlySpan<byte> payload,
        ushort? keyOf = null, Guid? allocation = null, RelayDatagramKind kind = RelayDatagramKind.FromRelay)
    {
        var datagram = new byte[RelayDatagram.HeaderSize + payload.Length];
        RelayDatagram.WriteHeader(datagram, new RelayHeader(kind, allocation ?? Allocation, to, peer, sequence));
        payload.CopyTo(datagram.AsSpan(RelayDatagram.HeaderSize));
        using var tagger = new RelayTagger(RelayKeys.ConnectionKey(AllocationKey, keyOf ?? to));
        // Sealing comes last because the tag depends on the finished header and payload.
        tagger.Seal(datagram);
        return datagram;
    }
}
