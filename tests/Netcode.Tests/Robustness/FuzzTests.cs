/*
 * Throws noise and damaged copies of real traffic at a host and a client, and checks that nothing
 * throws and the match goes on. Session plays a short match and records what each phone sends;
 * Mutate makes each bad packet from those recordings. Left unsealed, the damage should be caught
 * by the packet check, so state must stay equal. Sealed again, it reaches the code that reads
 * messages and may change values, so only the connection, the log and further play are checked.
 * The seeds are fixed, so a failing run can be repeated.
 */
using System.Numerics;
using Dunmarrow.Netcode.Tests.Support;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode.Tests.Robustness;

public sealed class FuzzTests
{
    private const int Rounds = 3000;

    /// <summary>A host and two clients that have exchanged every kind of message, each phone's output recorded.</summary>
    private static (Phones, List<RecordingTransport>) Session()
    {
        var recorders = new List<RecordingTransport>();
        // Recorders are added in the order the phones start, so index 0 is the host's output and
        // index 1 the first client's. The tests rely on this.
        var phones = new Phones { Wrap = t => { var r = new RecordingTransport(t); recorders.Add(r); return r; } };
        var host = phones.StartHost();
        // These rounds check that bad input is read safely; sending its sender away is checked on its own.
        host.Net.NetworkConfig.MaxRefusals = int.MaxValue;
        var client = phones.Join();
        phones.Join();
        var soldier = host.PlayerOf(1);
        host.Run(() =>
        {
            soldier.Kills.Value = 2;
            soldier.PlayerName.Value = "Fuzz";
            soldier.DieClientRpc("K", 1, 3, 4, 5, Vector2.One, Engine.Color.Red, false);
            soldier.ReadScoresClientRpc([new ScoreRow { PlayerName = "row" }]);
            TestTemplates.Crate.Instantiate().GetComponent<NetworkObject>()!.Spawn();
        });
        client.Run(() => client.PlayerOf(0).TakeDamageServerRpc(1, 1));
        // Thirty frames of movement put the client's samples among the recorded packets.
        for (int i = 0; i < 30; i++)
        {
            client.PlayerOf(1).Transform.Position += new Vector2(0.05f, 0);
            phones.Step();
        }
        return (phones, recorders);
    }

    private static byte[] Mutate(Random random, List<(byte[] Data, NetworkChannel)> recorded, bool reseal)
    {
        // One packet in four is pure noise of 0 to 1499 bytes. It returns here and is not sealed,
        // even when reseal is set.
        if (random.Next(4) == 0)
        {
            var noise = new byte[random.Next(0, 1500)];
            random.NextBytes(noise);
            return noise;
        }
        // Cloned because bytes are changed in place below, and the recording must stay intact for
        // later rounds.
        var packet = (byte[])recorded[random.Next(recorded.Count)].Data.Clone();
        switch (random.Next(4))
        {
            case 0: packet = packet[..random.Next(packet.Length)]; break;
            // Repeats the packet's own tail: 10 bytes with a start of 6 become 14.
            case 1: packet = [.. packet, .. packet[random.Next(packet.Length)..]]; break;
            default:
                // One to three bytes are hit. The XOR value is never 0, so each hit changes its
                // byte.
                for (int n = random.Next(1, 4); n > 0 && packet.Length > 0; n--) packet[random.Next(packet.Length)] ^= (byte)random.Next(1, 256);
                break;
        }
        // A packet shorter than the check value has no room for one and goes out as it is.
        if (reseal && packet.Length >= PacketCheck.Size)
        {
            var w = new NetWriter();
            w.WriteBytes(packet);
            PacketCheck.Seal(w);
            packet = w.Span.ToArray();
        }
        return packet;
    }

    [Fact]
    public void Random_and_damaged_packets_to_a_host_and_a_client_throw_nothing_and_change_nothing()
    {
        var (phones, recorders) = Session();
        using var _ = phones;
        var (host, client) = (phones.All[0], phones.All[1]);
        // Taken after Session and before the first bad packet, so the match's own changes are not
        // counted as damage.
        var before = phones.All.Select(StateSnapshot.Of).ToList();
        var random = new Random(20261223);

        for (int i = 0; i < Rounds; i++)
        {
            var channel = random.Next(2) == 0 ? NetworkChannel.Reliable : NetworkChannel.Sequenced;
            // Each side gets packets the other side recorded, so the damaged messages are mostly
            // of types it expects to receive.
            ForgedCalls.Receive(host, ForgedCalls.ServerConnection, Mutate(random, recorders[1].Sent, reseal: false), channel);
            ForgedCalls.Receive(client, ForgedCalls.ServerConnection, Mutate(random, recorders[0].Sent, reseal: false), channel);
        }
        phones.Step(5);

        Assert.Equal(before, phones.All.Select(StateSnapshot.Of));
        // Shows that the damage check was reached on both sides, and that state did not stay equal
        // merely because nothing arrived.
        Assert.True(host.Logged("damaged packet") && client.Logged("damaged packet"));
        StillPlaying(phones);
    }

    [Fact]
    public void Well_sealed_but_mangled_messages_throw_nothing_and_the_game_goes_on()
    {
        var (phones, recorders) = Session();
        using var _ = phones;
        var (host, client) = (phones.All[0], phones.All[1]);
        var random = new Random(77);
        // These lines are a normal result of mangled messages, so they are announced before the
        // first one is delivered.
        phones.Guard.Expect("Dropped a");
        phones.Guard.Expect("Dropped the rest of a packet");
        // A mangled id can name someone else's soldier: refused like any forged sample.
        phones.Guard.Expect("Refused samples");

        for (int i = 0; i < Rounds; i++)
        {
            var channel = random.Next(2) == 0 ? NetworkChannel.Reliable : NetworkChannel.Sequenced;
            ForgedCalls.Receive(host, ForgedCalls.ServerConnection, Mutate(random, recorders[1].Sent, reseal: true), channel);
            // The second client takes the damage here. The first one stays untouched, because
            // StillPlaying needs a client whose state can be relied on.
            ForgedCalls.Receive(phones.All[2], ForgedCalls.ServerConnection, Mutate(random, recorders[0].Sent, reseal: true), channel);
            // Stepping now and then lets the game run on with whatever the mangled messages have
            // changed, not just once at the end.
            if (i % 100 == 0) phones.Step();
        }
        phones.Step(5);

        Assert.True(host.Net.IsListening);
        Assert.True(client.Net.IsConnectedClient);
        // Bad input is reported as such, never as a fault of the code that read it.
        Assert.DoesNotContain(phones.All.SelectMany(p => p.Log), l => l.Contains("failed: System.", StringComparison.Ordinal));
        StillPlaying(phones);
    }

    /// <summary>The host's next change and call still reach the untouched client.</summary>
    private static void StillPlaying(Phones phones)
    {
        var host = phones.Host;
        // A value and a call take different message types, so both are tried.
        host.Run(() =>
        {
            host.Match.Headline.Value = "still here";
            host.Match.BroadcastClientRpc("after fuzz");
        });
        phones.Step(3);
        var client = phones.All[1];
        Assert.Equal("still here", client.Match.Headline.Value.ToString());
        Assert.Contains("after fuzz", client.Match.Announced);
    }
}
