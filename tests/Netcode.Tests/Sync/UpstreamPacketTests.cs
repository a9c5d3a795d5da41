/*
 * Records what a client hands to its transport and checks how messages are packed together. Match
 * sets up a host and one client, with a RecordingTransport around the client's transport. The
 * tests note the number of packets sent so far, run frames, and look only at the packets after
 * that mark. AllMessages takes such a packet apart into its message types.
 */
using System.Numerics;
using Dunmarrow.Netcode.Components;
using Dunmarrow.Netcode.Tests.Support;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode.Tests.Sync;

/// <summary>What a phone sends in one frame leaves in as few packets as it can: samples with the ping, and with the calls.</summary>
public sealed class UpstreamPacketTests
{
    private static (Phones Phones, Phone Host, Phone Client, RecordingTransport Sent) Match(float delay = 0)
    {
        RecordingTransport? recorder = null;
        int made = 0;
        // The host's transport is made first and the client's second, so the count is 1 exactly
        // for the client. StartHost must therefore come before Join.
        var phones = new Phones { Wrap = t => made++ == 1 ? recorder = new RecordingTransport(t) : t };
        phones.Network.Delay = delay;
        var host = phones.StartHost();
        var client = phones.Join();
        phones.Step(20);
        return (phones, host, client, recorder!);
    }

    [Fact]
    public void A_call_and_the_samples_of_its_frame_leave_in_one_packet_and_the_host_takes_both()
    {
        var (phones, host, client, sent) = Match();
        using var _ = phones;
        var mine = client.PlayerOf(1);
        int mixed = 0;
        for (int frame = 0; frame < 10; frame++)
        {
            int before = sent.Sent.Count;
            client.Run(() =>
            {
                mine.Transform.Position += new Vector2(0.1f, 0);
                mine.AddDeathServerRpc();
            });
            phones.Step();
            var frameSent = sent.Sent.Skip(before).ToList();
            Assert.Single(frameSent);
            Assert.Equal(NetworkChannel.Reliable, frameSent[0].Channel);
            if (AllMessages(frameSent[0].Data).Contains(MessageType.Samples)) mixed++;
        }
        phones.Step(10);

        // The call forces a packet on each of the ten frames, but samples join only on sample
        // ticks, about every second frame.
        Assert.InRange(mixed, 4, 6);
        Assert.Equal(10, host.PlayerOf(1).Calls.Count(c => c == "AddDeath"));
        // Compares with the last position received, not the displayed one, which interpolation
        // holds back.
        Assert.InRange(Vector2.Distance(mine.Transform.Position, host.PlayerOf(1).GetComponent<NetworkTransform>()!.LatestPosition), 0, 0.01f);
    }

    /// <summary>Delays that put the clock's start, and so the pings, on either parity of the sample ticks.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f / 60)]
    public void A_ping_leaves_in_the_packet_of_the_samples_of_its_tick(float delay)
    {
        var (phones, _, client, sent) = Match(delay);
        using var _ = phones;
        var mine = client.PlayerOf(1);
        int before = sent.Sent.Count;
        for (int frame = 0; frame < 150; frame++)
        {
            // Moving every frame keeps a changed sample ready for each tick that a ping might
            // share.
            client.Run(() => mine.Transform.Position += new Vector2(0.01f, 0));
            phones.Step();
        }

        var withPing = sent.Sent.Skip(before).Select(p => AllMessages(p.Data)).Where(m => m.Contains(MessageType.Ping)).ToList();
        // Needed because the check on all packets would pass on an empty list.
        Assert.NotEmpty(withPing);
        Assert.All(withPing, m => Assert.Contains(MessageType.Samples, m));
    }

    /// <summary>Every message type in a packet: a length after each type byte but the last one's.</summary>
    private static List<MessageType> AllMessages(byte[] packet)
    {
        var types = new List<MessageType>();
        var r = new NetReader();
        // Messages begin after the packet's check bytes, so reading starts past them.
        r.Reset(packet, PacketCheck.Size, packet.Length - PacketCheck.Size);
        while (r.Remaining > 0)
        {
            byte head = r.ReadByte();
            types.Add((MessageType)(head & ~NetworkManager.RunsToEnd));
            // A message with this flag has no length and takes the rest of the packet, so nothing
            // can follow it.
            if ((head & NetworkManager.RunsToEnd) != 0) break;
            // The body is not read: the limit is set to its length, and ending the limit moves on
            // to the next type byte.
            int outer = r.Limit(r.ReadLength(r.Remaining));
            r.EndLimit(outer);
        }
        return types;
    }
}
