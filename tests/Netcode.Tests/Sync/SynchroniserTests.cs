/*
 * Checks what one phone's transform and animator look like on the others. Each test starts a host,
 * joins clients, who get ids 1, 2 and so on in joining order, and steps the network until their
 * soldiers exist. It then changes the soldier on its owner's phone and reads the copy with the
 * same id elsewhere after further steps. Copies are shown late through interpolation, so checks
 * either allow for a lag or wait for the copy to settle. The last test forges a packet to show
 * that the host enforces ownership itself.
 */
using System.Numerics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Netcode.Components;
using Dunmarrow.Netcode.Tests.Support;

namespace Dunmarrow.Netcode.Tests.Sync;

public sealed class SynchroniserTests
{
    /// <summary>Moves the owner's soldier along x at 3 units a second and turns it 90 degrees a second.</summary>
    private static void Walk(Phone owner, ulong clientId, float seconds, Phones phones)
    {
        var body = owner.PlayerOf(clientId).Transform;
        for (float t = 0; t < seconds; t += Phones.Frame)
        {
            body.Position += new Vector2(3 * Phones.Frame, 0);
            body.Rotation += 90 * Phones.Frame;
            phones.Step();
        }
    }

    [Fact]
    public void The_owners_movement_shows_on_every_other_phone_smoothly_and_about_a_tenth_of_a_second_behind()
    {
        using var phones = new Phones();
        phones.Network.Delay = 0.02f;
        var host = phones.StartHost();
        var owner = phones.Join();
        var watcher = phones.Join();
        phones.Step(30);

        var seen = new List<float>();
        var body = owner.PlayerOf(1).Transform;
        var remote = watcher.PlayerOf(1).Transform;
        for (int i = 0; i < 120; i++)
        {
            body.Position += new Vector2(3 * Phones.Frame, 0);
            phones.Step();
            seen.Add(remote.Position.X);
        }

        // Relayed through the host: the watcher trails the owner by the interpolation delay plus transit.
        float lag = (body.Position.X - remote.Position.X) / 3f;
        // The gap in units divided by the speed of 3 units a second gives seconds: 0.45 units is
        // 0.15 s. The lower bound matters too, as a copy with no interpolation delay would trail
        // by less.
        Assert.InRange(lag, 0.1f, 0.25f);
        // Every other phone shows the same moment of the owner's path.
        Assert.Equal(remote.Position.X, host.PlayerOf(1).Transform.Position.X, 0.05f);
        // Smooth: steady steps, no stalls or leaps, once the first samples are in.
        var steps = seen.Skip(40).Zip(seen.Skip(41), (a, b) => b - a).ToList();
        // Each entry is the distance moved in one frame. A stall gives 0 and a catch-up leap gives
        // a large step, and both fall outside the range.
        Assert.All(steps, d => Assert.InRange(d, 0.02f, 0.08f));
    }

    [Fact]
    public void Rotation_follows_the_short_way_round_and_a_teleport_jumps()
    {
        using var phones = new Phones();
        phones.StartHost();
        var owner = phones.Join();
        phones.Step(10);
        var remote = phones.Host.PlayerOf(1).Transform;

        owner.PlayerOf(1).Transform.Rotation = 350;
        phones.Step(30);
        // 370 is 20 degrees on from 350, and the same direction as 10. The long way round would be
        // 340 degrees back.
        owner.PlayerOf(1).Transform.Rotation = 370;
        var angles = new List<float>();
        for (int i = 0; i < 30; i++) { phones.Step(); angles.Add(remote.Rotation); }
        // Accepts the turn counted on past 360 as well as one wrapped to between 0 and 10. A copy
        // turning the long way would pass through angles such as 180 and fail.
        Assert.All(angles, a => Assert.True(a >= 349.9f && a <= 370.1f || a <= 10.1f, $"angle {a}"));

        owner.Run(() => owner.PlayerOf(1).GetComponent<NetworkTransform>()!.Teleport(new Vector2(10, 10), 0));
        var xs = new List<float>();
        for (int i = 0; i < 30; i++) { phones.Step(); xs.Add(remote.Position.X); }
        // No frame may show a place between the old position and the new one, which is where
        // interpolating over the teleport would put the copy.
        Assert.DoesNotContain(xs, x => x > 0.5f && x < 9.5f);
        Assert.Equal(10, xs[^1], 0.01f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 1, 1)]
    [InlineData(6, 7, 3)]
    [InlineData(7, 0, 0)]
    [InlineData(0, 8, 0)]
    [InlineData(1, 1, 4)]
    [InlineData(32, 32, 32)]
    public void Every_parameter_of_an_animator_reaches_other_phones_however_many_of_each_it_has(int ints, int bools, int triggers)
    {
        using var phones = new Phones();
        phones.StartHost();
        var owner = phones.Join();
        var watcher = phones.Join();
        phones.Step(20);
        var animator = owner.PlayerOf(1).GetComponentInChildren<Animator>()!;
        var remote = watcher.PlayerOf(1).GetComponentInChildren<Animator>()!;

        owner.Run(() =>
        {
            // The first three values are negative, so the sign has to survive: two integers are
            // sent as -3 and -2.
            for (int i = 0; i < ints; i++) animator.SetInteger($"I{i}", i - 3);
            for (int i = 0; i < bools; i++) animator.SetBool($"B{i}", i % 2 == 0);
            for (int i = 0; i < triggers; i++) animator.SetTrigger($"T{i}");
        });
        var fired = new HashSet<int>();
        for (int frame = 0; frame < 30; frame++)
        {
            phones.Step();
            for (int i = 0; i < triggers; i++)
            {
                // The set counts which triggers arrived, not how often. That a trigger fires only
                // once is left to the next test.
                if (remote.ConsumeTrigger($"T{i}")) fired.Add(i);
                animator.ConsumeTrigger($"T{i}");
            }
        }

        for (int i = 0; i < ints; i++) Assert.Equal(i - 3, remote.GetInteger($"I{i}"));
        for (int i = 0; i < bools; i++) Assert.Equal(i % 2 == 0, remote.GetBool($"B{i}"));
        Assert.Equal(triggers, fired.Count);
    }

    [Fact]
    public void Animator_parameters_reach_other_phones_and_a_trigger_fires_once()
    {
        using var phones = new Phones();
        // A tenth of the packets is lost, from the joins on. Samples are repeated over several
        // ticks to survive this, and a repeat must not fire the trigger again.
        phones.Network.Loss = 0.1f;
        phones.StartHost();
        var owner = phones.Join();
        var watcher = phones.Join();
        phones.Step(20);
        var animator = owner.PlayerOf(1).GetComponentInChildren<Animator>()!;
        var remote = watcher.PlayerOf(1).GetComponentInChildren<Animator>()!;
        int fired = 0;

        owner.Run(() =>
        {
            animator.SetInteger("State", 2);
            animator.SetBool("Death", true);
            animator.SetTrigger("Shoot");
        });
        for (int i = 0; i < 60; i++)
        {
            phones.Step();
            if (remote.ConsumeTrigger("Shoot")) fired++;
            // The owner's trigger is consumed as well, after the step that could sample it, so it
            // does not stay set for the rest of the run.
            animator.ConsumeTrigger("Shoot");
        }

        Assert.Equal(2, remote.GetInteger("State"));
        Assert.True(remote.GetBool("Death"));
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_phone_cannot_move_what_it_does_not_own()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var cheat = phones.Join();
        phones.Join();
        phones.Step(10);

        // The cheat moves someone else's soldier and its synchroniser is made to send anyway.
        var victim = cheat.PlayerOf(2);
        victim.Transform.Position = new Vector2(50, 50);
        var body = new Netcode.Wire.NetWriter();
        // Fields must be written in the order the host reads them: time, object id, synchroniser
        // index, rotation, position. The time is the host's own, so the stamp gives no separate
        // reason to refuse the packet.
        Netcode.Wire.SampleTime.Write(body, host.Net.ServerTime.Time);
        body.WriteVarUInt(victim.NetworkObjectId);
        body.WriteByte(victim.GetComponent<NetworkTransform>()!.BehaviourIndex);
        body.WriteUInt16Fixed(0);
        body.WriteVector2(new Vector2(50, 50));
        ForgedCalls.SendRaw(cheat, ForgedCalls.Packet(Netcode.Wire.MessageType.Samples, body.Span), Transports.NetworkChannel.Sequenced);
        phones.Step(20);

        // Shows that the packet arrived and was refused. The position check alone would also pass
        // if the packet had got lost.
        Assert.True(host.Logged("Refused samples"));
        Assert.True(host.PlayerOf(2).Transform.Position.X < 1);
    }
}
