/*
 * Checks which two-byte sample times the host accepts, by sending forged messages whose position
 * differs from the soldier's real one. The theory shifts the time around the host's clock or cuts
 * it short, and looks at whether the position arrived and whether a drop was logged. A further
 * test sends two valid times in the wrong order. The last one sends message types that may not use
 * the unreliable channel and expects a log line but no disconnect.
 */
using System.Numerics;
using Dunmarrow.Netcode.Components;
using Dunmarrow.Netcode.Tests.Support;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode.Tests.Robustness;

/// <summary>A sample message's two-byte time from a client: taken when it is one the host's clock could mean, and never out of order.</summary>
public sealed class SampleTimeTests
{
    private static readonly Vector2 Forged = new(3, 4);

    /// <summary>One entry for the client's own soldier at <paramref name="at"/> in fixed point.</summary>
    private static byte[] Message(NetworkBehaviour own, Action<NetWriter> time, Vector2 at)
    {
        // The write order is the wire format: time, object id, behaviour index, flag word, then x
        // and y in steps of 1/256. The time comes in as a callback so that each case can write its
        // own.
        var w = new NetWriter();
        time(w);
        w.WriteVarUInt(own.NetworkObjectId);
        w.WriteByte(own.GetComponent<NetworkTransform>()!.BehaviourIndex);
        w.WriteUInt16Fixed(1 << 14);
        w.WriteInt16Fixed((short)(at.X * 256));
        w.WriteInt16Fixed((short)(at.Y * 256));
        return ForgedCalls.Packet(MessageType.Samples, w.Span);
    }

    /// <summary>
    /// The columns are the case name, whether the position is taken, and a fragment of the log
    /// line. False with null is a silent drop: a time out of range is refused without a "Dropped"
    /// line, while a cut one is logged.
    /// </summary>
    public static TheoryData<string, bool, string?> Times => new()
    {
        // Ahead of the owner's own samples, so they do not overwrite the forged one.
        { "half a second ahead", true, null },
        { "a whole wrap and half a second ahead", true, null },
        { "five seconds ahead", false, null },
        { "twenty seconds behind", false, null },
        { "a wrap from twenty seconds behind", false, null },
        { "one byte", false, "Truncated" },
        { "none", false, "Truncated" },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void A_time_is_taken_only_near_the_hosts_clock(string name, bool taken, string? logged)
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var client = phones.Join();
        phones.Step(10);
        // Read once before sending, so each case's offset counts from the same moment. A shift of
        // 65.536 seconds is one full turn of 65,536 milliseconds and leaves the same two bytes, so
        // the wrapped cases must end like their unwrapped partners.
        double now = host.Net.ServerTime.Time;
        Action<NetWriter> time = name switch
        {
            "half a second ahead" => w => SampleTime.Write(w, now + 0.5),
            "a whole wrap and half a second ahead" => w => SampleTime.Write(w, now + 65.536 + 0.5),
            "five seconds ahead" => w => SampleTime.Write(w, now + 5),
            "twenty seconds behind" => w => SampleTime.Write(w, now - 20),
            "a wrap from twenty seconds behind" => w => SampleTime.Write(w, now - 20 - 65.536),
            "one byte" or "none" => _ => { },
            _ => throw new ArgumentException(name),
        };
        // The two cut cases carry no entry at all, only one or zero bytes where the two-byte time
        // belongs, so the callback chosen above goes unused for them.
        var packet = name switch
        {
            "one byte" => ForgedCalls.Packet(MessageType.Samples, [1]),
            "none" => ForgedCalls.Packet(MessageType.Samples, []),
            _ => Message(client.PlayerOf(1), time, Forged),
        };

        ForgedCalls.SendRaw(client, packet, NetworkChannel.Unreliable);
        phones.Step(3);

        var onHost = host.PlayerOf(1).GetComponent<NetworkTransform>()!;
        // Compares in both directions: a taken time must deliver the position, and a refused one
        // must not.
        Assert.Equal(taken, onHost.LatestPosition == Forged);
        if (logged is null) Assert.DoesNotContain(host.Log, l => l.Contains("Dropped", StringComparison.Ordinal));
        else Assert.True(host.Logged(logged), $"expected a log line with \"{logged}\"");
        Assert.True(client.Net.IsConnectedClient);
    }

    [Fact]
    public void An_older_sample_arriving_after_a_newer_one_over_unreliable_delivery_is_dropped()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var client = phones.Join();
        phones.Step(10);
        double now = host.Net.ServerTime.Time;
        var own = client.PlayerOf(1);

        // Both times are near enough to the host's clock to be accepted alone. Since 0.6 is sent
        // before 0.4, only the order can rule out the second position.
        ForgedCalls.SendRaw(client, Message(own, w => SampleTime.Write(w, now + 0.6), Forged), NetworkChannel.Unreliable);
        ForgedCalls.SendRaw(client, Message(own, w => SampleTime.Write(w, now + 0.4), new Vector2(7, 8)), NetworkChannel.Unreliable);
        phones.Step(3);

        Assert.Equal(Forged, host.PlayerOf(1).GetComponent<NetworkTransform>()!.LatestPosition);
    }

    [Theory]
    [InlineData("Pong")]
    [InlineData("ServerRpc")]
    public void Only_samples_and_pings_travel_unreliably(string name)
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var client = phones.Join();
        phones.Step(10);

        var type = Enum.Parse<MessageType>(name);
        ForgedCalls.SendRaw(client, ForgedCalls.Packet(type, [0, 0, 0, 0]), NetworkChannel.Unreliable);
        phones.Step(3);

        Assert.True(host.Logged("arrived on the unreliable channel"));
        Assert.True(client.Net.IsConnectedClient);
    }
}
