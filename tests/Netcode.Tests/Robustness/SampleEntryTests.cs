/*
 * Writes sample messages byte by byte, sends them from a real client and reads the host's copy of
 * that client's transform to see whether they took effect. The theory builds one entry per case
 * name, then expects either the forged position and no drop line, or a log line and an unchanged,
 * visible soldier. The last test puts an entry for an unknown object ahead of a good one. In every
 * case the client must stay connected.
 */
using System.Numerics;
using Dunmarrow.Netcode.Components;
using Dunmarrow.Netcode.Tests.Support;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode.Tests.Robustness;

/// <summary>Sample entries from a client for its own soldier, well formed and not: taken, or dropped with a log line.</summary>
public sealed class SampleEntryTests
{
    private static readonly Vector2 Forged = new(3, 4);

    /// <summary>The transform's sample: facing 0, then <see cref="Forged"/> in fixed point, or as two floats when not small.</summary>
    private static void WriteTransform(NetWriter w, bool small = true, float x = 3)
    {
        // Bit 14 of this word announces the small form, two 16-bit coordinates; with it clear, two
        // floats follow. The word and the branch below must agree, or the host reads the wrong
        // number of bytes.
        w.WriteUInt16Fixed((ushort)(small ? 1 << 14 : 0));
        if (small)
        {
            // Fixed point in steps of 1/256: an x of 3 is written as 768 and a y of 4 as 1024. NaN
            // has no such form, so that case uses floats.
            w.WriteInt16Fixed((short)(x * 256));
            w.WriteInt16Fixed((short)(Forged.Y * 256));
        }
        else
        {
            w.WriteVector2(new Vector2(x, Forged.Y));
        }
    }

    /// <summary>
    /// Each case name must match a label in the test's switch. A null second value means the entry
    /// is taken; otherwise it is a fragment of the expected log line.
    /// </summary>
    public static TheoryData<string, string?> Entries => new()
    {
        { "taken now", null },
        { "taken earlier", null },
        { "entry cut inside its sample", "Truncated" },
        { "entry cut after its head", "Truncated" },
        { "position as floats", null },
        { "position not a number", "not a number" },
        { "hide entry from a client", "Only the host hides" },
        { "hide entry with an age", "nothing after its head" },
        { "two entries under one id", null },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void An_entry_from_a_client_is_taken_or_dropped_with_a_log_line(string name, string? logged)
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var client = phones.Join();
        phones.Step(10);
        var own = client.PlayerOf(1);
        byte index = own.GetComponent<NetworkTransform>()!.BehaviourIndex;
        var w = new NetWriter();
        // Ahead of what the owner itself sends, so his own samples do not overwrite the forged one.
        SampleTime.Write(w, host.Net.ServerTime.Time + 0.5);
        w.WriteVarUInt(own.NetworkObjectId);
        // The head byte carries the behaviour index in its low bits. Adding 0x80 says an age byte
        // follows, adding 0x40 says another entry comes under the same object id, and 0x3F in
        // place of an index is a hide entry.
        switch (name)
        {
            case "taken now": w.WriteByte(index); WriteTransform(w); break;
            case "taken earlier": w.WriteByte((byte)(index | 0x80)); w.WriteByte(50); WriteTransform(w); break;
            case "position as floats": w.WriteByte(index); WriteTransform(w, small: false); break;
            // The small form needs four bytes after its flag word, and only one is written.
            case "entry cut inside its sample": w.WriteByte(index); w.WriteUInt16Fixed(1 << 14); w.WriteByte(3); break;
            case "entry cut after its head": w.WriteByte((byte)(index | 0x80)); break;
            case "position not a number": w.WriteByte(index); WriteTransform(w, small: false, x: float.NaN); break;
            case "hide entry from a client": w.WriteByte(0x3F); break;
            case "hide entry with an age": w.WriteByte(0xBF); w.WriteByte(0); break;
            // The first entry is aged and puts x at 9, the second is current and puts it at 3.
            // Ending at the forged position therefore shows that the host read on past the first.
            case "two entries under one id": w.WriteByte((byte)(index | 0xC0)); w.WriteByte(50); WriteTransform(w, x: 9); w.WriteByte(index); WriteTransform(w); break;
            default: throw new ArgumentException(name);
        }

        ForgedCalls.SendRaw(client, ForgedCalls.Packet(MessageType.Samples, w.Span), NetworkChannel.Sequenced);
        phones.Step(3);

        var onHost = host.PlayerOf(1).GetComponent<NetworkTransform>()!;
        if (logged is null)
        {
            Assert.Equal(Forged, onHost.LatestPosition);
            Assert.DoesNotContain(host.Log, l => l.Contains("Dropped", StringComparison.Ordinal));
        }
        else
        {
            // Logged also marks the line as expected, so disposing the harness does not fail on
            // it.
            Assert.True(host.Logged(logged), $"expected a log line with \"{logged}\"");
            Assert.NotEqual(Forged, onHost.LatestPosition);
            Assert.False(onHost.IsHidden);
        }
        Assert.True(client.Net.IsConnectedClient);
    }

    [Fact]
    public void An_entry_of_an_object_gone_meanwhile_ends_its_message_without_a_refusal()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var client = phones.Join();
        phones.Step(10);
        var own = client.PlayerOf(1);
        byte index = own.GetComponent<NetworkTransform>()!.BehaviourIndex;
        var w = new NetWriter();
        SampleTime.Write(w, host.Net.ServerTime.Time + 0.5);
        // No object has id 1000 here. The good entry that follows must go unread too, which is why
        // the forged position is asserted to be absent.
        w.WriteVarUInt(1000);
        w.WriteByte(index);
        WriteTransform(w, x: 9);
        w.WriteVarUInt(own.NetworkObjectId);
        w.WriteByte(index);
        WriteTransform(w);

        ForgedCalls.SendRaw(client, ForgedCalls.Packet(MessageType.Samples, w.Span), NetworkChannel.Unreliable);
        phones.Step(3);

        Assert.NotEqual(Forged, host.PlayerOf(1).GetComponent<NetworkTransform>()!.LatestPosition);
        Assert.DoesNotContain(host.Log, l => l.Contains("Refused", StringComparison.Ordinal) || l.Contains("Dropped", StringComparison.Ordinal));
        Assert.True(client.Net.IsConnectedClient);
    }
}
