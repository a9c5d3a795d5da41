/*
 * Gives a host and a client packets that are malformed or out of place, and checks that each is
 * logged and alters nothing. Both theories begin with Setup, build a packet from the case name,
 * take a snapshot of all phones, deliver the packet, step, and compare. Packets for the host are
 * sent by the client, while packets for the client are handed to it on its server connection.
 * Samples that arrive before a client's approval are the exception: they must be let go without a
 * log line.
 */
using Dunmarrow.Netcode.Tests.Support;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode.Tests.Robustness;

public sealed class BadInputTests
{
    /// <summary>A host, a client whose packets are forged, and a watching client; the crate is spawned, then despawned.</summary>
    private static (Phones Phones, Phone Host, Phone Client, ulong GoneId) Setup()
    {
        var phones = new Phones();
        var host = phones.StartHost();
        var client = phones.Join();
        phones.Join();
        var crate = host.Run(() => TestTemplates.Crate.Instantiate().GetComponent<NetworkObject>()!);
        host.Run(crate.Spawn);
        // Steps between spawn and despawn give the clients time to see the crate come before it
        // goes.
        phones.Step(3);
        // Kept for the case that calls an object which did exist but is gone, as opposed to an id
        // that was never given out.
        ulong gone = crate.NetworkObjectId;
        host.Run(() => crate.Despawn());
        phones.Step(3);
        return (phones, host, client, gone);
    }

    /// <summary>
    /// Writes a call as object id, behaviour index, rpc id and raw arguments. The arguments are not
    /// checked against the rpc, so a caller can pass too few or too many.
    /// </summary>
    private static byte[] ServerCall(Phone from, ulong objectId, byte behaviour, string rpc, params byte[] args)
    {
        var w = new NetWriter();
        w.WriteVarUInt(objectId);
        w.WriteByte(behaviour);
        // The id comes from Soldier's layout whatever behaviour index is given, so in the "no such
        // behaviour" case only the index is wrong.
        w.WriteByte(BehaviourLayout.Of(typeof(Soldier)).Find(rpc)!.Id);
        w.WriteBytes(args);
        return ForgedCalls.Packet(MessageType.ServerRpc, w.Span);
    }

    /// <summary>
    /// Each row pairs a case name, which picks the packet in the switch below, with text that must
    /// appear in the host's log.
    /// </summary>
    public static TheoryData<string, string> ToHost => new()
    {
        { "truncated call", "malformed ServerRpc" },
        { "call with bytes left over", "malformed ServerRpc" },
        { "unknown object", "not spawned" },
        { "despawned object", "not spawned" },
        { "no such behaviour", "No behaviour 7" },
        { "oversized packet", "too large" },
        { "garbled packet", "damaged packet" },
        { "length past the end", "Dropped the rest of a packet" },
        { "host-only message from a client", "Unexpected message" },
        { "second join request", "second join request" },
    };

    [Theory]
    [MemberData(nameof(ToHost))]
    public void A_bad_packet_to_the_host_is_dropped_with_a_log_line_and_changes_nothing(string name, string logged)
    {
        var (phones, host, client, gone) = Setup();
        using var _ = phones;
        // The soldier belongs to the sending client, so a refusal comes from the packet's form and
        // not from whose soldier it names.
        ulong target = host.PlayerOf(1).NetworkObjectId;
        // The bytes 40 and 1 make a complete argument list for TakeDamageServerRpc: 40 alone is
        // cut short, and 40, 1, 9 leaves one byte over. The oversized packet is one byte above the
        // limit, so it also pins the limit itself.
        byte[] packet = name switch
        {
            "truncated call" => ServerCall(client, target, 0, nameof(Soldier.TakeDamageServerRpc), 40),
            "call with bytes left over" => ServerCall(client, target, 0, nameof(Soldier.TakeDamageServerRpc), 40, 1, 9),
            "unknown object" => ServerCall(client, 999, 0, nameof(Soldier.TakeDamageServerRpc), 40, 1),
            "despawned object" => ServerCall(client, gone, 0, nameof(Soldier.TakeDamageServerRpc), 40, 1),
            "no such behaviour" => ServerCall(client, target, 7, nameof(Soldier.TakeDamageServerRpc), 40, 1),
            "oversized packet" => new byte[WireLimits.MaxPacket + 1],
            "garbled packet" => [1, 2, 3, 4, 5, 6, 7, 8, 9],
            "length past the end" => LengthPastTheEnd(),
            "host-only message from a client" => ForgedCalls.Packet(MessageType.Despawn, [(byte)target, 1]),
            "second join request" => ForgedCalls.Packet(MessageType.ConnectionRequest, [1, 0, 0]),
            _ => throw new ArgumentException(name),
        };
        // ToList takes the snapshots now. Left lazy, the query would run only at the comparison,
        // and the state after the packet would be compared with itself.
        var before = phones.All.Select(StateSnapshot.Of).ToList();

        ForgedCalls.SendRaw(client, packet);
        phones.Step(5);

        Assert.True(host.Logged(logged), $"expected a log line with \"{logged}\"");
        Assert.Equal(before, phones.All.Select(StateSnapshot.Of));
        // The sender stays connected, so a single bad packet is dropped without sending the client
        // away.
        Assert.True(client.Net.IsConnectedClient);
    }

    /// <summary>A message that claims 50 bytes where one follows.</summary>
    private static byte[] LengthPastTheEnd()
    {
        var w = new NetWriter();
        w.WriteUInt32Fixed(0);
        w.WriteByte((byte)MessageType.Ping);
        w.WriteVarUInt(50);
        w.WriteByte(1);
        // Sealed last, over the finished content, so the packet passes the damage check and the
        // false length is what gets it dropped.
        PacketCheck.Seal(w);
        return w.Span.ToArray();
    }

    [Fact]
    public void Samples_that_overtake_a_clients_approval_are_let_go_without_a_complaint()
    {
        using var phones = new Phones();
        phones.StartHost();
        // Started by hand, not with Join, so that the loop below can slip samples in between
        // StartClient and the approval.
        var client = phones.NewPhone("client1");
        client.Net.NetworkConfig.ConnectionData = System.Text.Encoding.ASCII.GetBytes(Phones.Password);
        Assert.True(client.Net.StartClient());

        // The sequenced channel does not wait for the reliable one: samples may come before the approval.
        var samples = ForgedCalls.Packet(MessageType.Samples, [1, 2, 3]);
        // Samples go in ahead of every step until the client is connected. The limit of 120 frames
        // ends the loop if that never happens, and the assertion after it then fails.
        for (int frame = 0; frame < 120 && !client.Net.IsConnectedClient; frame++)
        {
            ForgedCalls.Receive(client, ForgedCalls.ServerConnection, samples, NetworkChannel.Sequenced);
            phones.Step();
        }

        Assert.True(client.Net.IsConnectedClient);
        Assert.DoesNotContain(client.Log, l => l.Contains("Samples", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> ToClient => new()
    {
        { "values for an unknown object", "unknown object" },
        { "value index out of range", "No value" },
        { "second value truncated", "Truncated" },
        { "spawn of an unknown template", "Unknown template" },
        { "spawn of an id already taken", "already spawned" },
        { "call with a bad bool", "Bad bool" },
        { "client-only message from the host", "Unexpected message" },
    };

    [Theory]
    [MemberData(nameof(ToClient))]
    public void A_bad_packet_to_a_client_is_dropped_with_a_log_line_and_changes_nothing(string name, string logged)
    {
        var (phones, host, client, _) = Setup();
        using var __ = phones;
        // This is the client's own copy of its soldier, since the client's state is what the
        // forged packets try to change.
        var soldier = client.PlayerOf(1);
        var w = new NetWriter();
        MessageType type;
        switch (name)
        {
            case "values for an unknown object":
                // The layout is object id, number of values, then for each value its behaviour
                // index, value index and content. Here all of it is well formed except that no
                // object has id 999.
                type = MessageType.ValueChanges; w.WriteVarUInt(999); w.WriteByte(1); w.WriteByte(0); w.WriteByte(2); w.WriteVarInt(5);
                break;
            case "value index out of range":
                // The object and behaviour exist, but value index 40 lies past the soldier's
                // values.
                type = MessageType.ValueChanges; w.WriteVarUInt(soldier.NetworkObjectId); w.WriteByte(1); w.WriteByte(0); w.WriteByte(40); w.WriteVarInt(5);
                break;
            case "second value truncated":
                // Kills = 5 is well formed, the health after it is cut off: neither may apply.
                type = MessageType.ValueChanges; w.WriteVarUInt(soldier.NetworkObjectId); w.WriteByte(2);
                // The count promises two values, but the second ends after its indexes 0 and 1.
                // This holds only if the whole message is read before any of it is applied.
                w.WriteByte(0); w.WriteByte(2); w.WriteVarInt(5); w.WriteByte(0); w.WriteByte(1);
                break;
            case "spawn of an unknown template":
                type = MessageType.Spawn; w.WriteVarUInt(50); w.WriteVarUInt(0); w.WriteByte(0); w.WriteVarUInt(77); w.WriteVector2(default); w.WriteFloat(0); w.WriteByte(0);
                break;
            case "spawn of an id already taken":
                // The id is that of a soldier the client already has. The object count below shows
                // that no second object was made for it.
                type = MessageType.Spawn; w.WriteVarUInt(soldier.NetworkObjectId); w.WriteVarUInt(0); w.WriteByte(0); w.WriteVarUInt(2); w.WriteVector2(default); w.WriteFloat(0); w.WriteByte(1);
                break;
            case "call with a bad bool":
                type = MessageType.ClientRpc; w.WriteVarUInt(soldier.NetworkObjectId); w.WriteByte(0);
                // The 7 stands where the arguments' first bool is read, and a bool is accepted
                // only as 0 or 1.
                w.WriteByte(BehaviourLayout.Of(typeof(Soldier)).Find(nameof(Soldier.ReadScoresClientRpc))!.Id); w.WriteByte(7);
                break;
            default:
                // A ServerRpc goes from client to host, so a client must refuse it by its type. A
                // new row in ToClient needs its own case above, or it lands here.
                type = MessageType.ServerRpc; w.WriteVarUInt(soldier.NetworkObjectId); w.WriteByte(0); w.WriteByte(0);
                break;
        }
        var before = phones.All.Select(StateSnapshot.Of).ToList();
        int objects = client.World.ObjectCount;

        ForgedCalls.Receive(client, ForgedCalls.ServerConnection, ForgedCalls.Packet(type, w.Span));
        phones.Step(3);

        Assert.True(client.Logged(logged), $"expected a log line with \"{logged}\"");
        Assert.Equal(before, phones.All.Select(StateSnapshot.Of));
        Assert.Equal(objects, client.World.ObjectCount);
        // A value applied and then put back would leave the snapshots equal, so the soldier's
        // recorded changes must be empty too.
        Assert.Empty(soldier.Changes);
    }
}
