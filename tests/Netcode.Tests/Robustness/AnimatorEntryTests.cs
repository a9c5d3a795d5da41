/*
 * Checks how a host reads parameter keys in animator samples and how many bytes a sample takes.
 * The theory writes one sample by hand, sends it from the client in the name of its own soldier,
 * and then reads the host's animator and log. The size and duplicate tests need no session: they
 * put a NetworkAnimator into a bare world and look at what it writes, or at whether it accepts its
 * parameter list.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Netcode.Components;
using Dunmarrow.Netcode.Tests.Support;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode.Tests.Robustness;

/// <summary>
/// Animator samples from a client for its own soldier with parameter keys well formed and not: a declared
/// parameter's place or an undeclared one's hash is taken, any other key drops the sample with a log line.
/// </summary>
public sealed class AnimatorEntryTests
{
    /// <summary>
    /// The host's State shows this number only if the forged sample was applied, so both outcomes
    /// are judged by it.
    /// </summary>
    private const int Forged = 7;

    /// <summary>
    /// Null means the key is accepted; otherwise the text must appear in the host's log. With three
    /// parameters declared, places 0 to 2 are valid, so 3 is the first bad one.
    /// </summary>
    public static TheoryData<string, string?> Keys => new()
    {
        { "declared place", null },
        { "undeclared hash", null },
        { "place past the list", "Animator parameter 3 where 3 are declared" },
        { "largest place short of the hash key", "Animator parameter 254 where 3 are declared" },
        { "hash cut short", "Truncated" },
        { "place on the animator that declares none", "Animator parameter 0 where 0 are declared" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_parameter_key_from_a_client_is_taken_or_dropped_with_a_log_line(string name, string? logged)
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var client = phones.Join();
        phones.Step(10);
        var own = client.PlayerOf(1);
        var animators = new List<NetworkAnimator>();
        own.GameObject.GetComponentsInChildren(animators);
        // The second animator under the soldier declares no parameters, so even place 0 is out of
        // range there.
        var target = name == "place on the animator that declares none" ? animators[1] : animators[0];
        var sample = new NetWriter();
        sample.WriteByte(1); // one integer, no bools or triggers
        switch (name)
        {
            case "declared place" or "place on the animator that declares none": sample.WriteByte(0); break;
            // This is the hash of State, so the read at the end checks both accepted cases in the
            // same way.
            case "undeclared hash": sample.WriteByte(NetworkAnimator.UndeclaredKey); sample.WriteUInt32Fixed((uint)Animator.StringToHash("State")); break;
            case "place past the list": sample.WriteByte(3); break;
            case "largest place short of the hash key": sample.WriteByte(NetworkAnimator.UndeclaredKey - 1); break;
            // Two bytes stand where the hash takes four. The value is left out below as well, so
            // the sample ends inside the hash.
            case "hash cut short": sample.WriteByte(NetworkAnimator.UndeclaredKey); sample.WriteUInt16Fixed(1); break;
            default: throw new ArgumentException(name);
        }
        if (name != "hash cut short") sample.WriteVarInt(Forged);
        var w = new NetWriter();
        // Ahead of what the owner itself sends, so his own samples do not overwrite the forged one.
        SampleTime.Write(w, host.Net.ServerTime.Time + 0.2);
        w.WriteVarUInt(own.NetworkObjectId);
        w.WriteByte(target.BehaviourIndex);
        w.WriteBytes(sample.Span);

        ForgedCalls.SendRaw(client, ForgedCalls.Packet(MessageType.Samples, w.Span), NetworkChannel.Unreliable);
        phones.Step(30);

        var onHost = host.PlayerOf(1).GetComponentInChildren<Animator>()!;
        if (logged is null)
        {
            Assert.Equal(Forged, onHost.GetInteger("State"));
            Assert.DoesNotContain(host.Log, l => l.Contains("Dropped", StringComparison.Ordinal));
        }
        else
        {
            Assert.True(host.Logged(logged), $"expected a log line with \"{logged}\"");
            Assert.NotEqual(Forged, onHost.GetInteger("State"));
        }
        // One bad sample costs the sender that sample and not the connection.
        Assert.True(client.Net.IsConnectedClient);
    }

    [Fact]
    public void A_declared_parameter_costs_its_value_and_one_byte_and_an_undeclared_one_its_hash_as_well()
    {
        var world = new World(new WorldOptions { Name = "Sizes" });
        using var _ = world.Enter();
        var go = new GameObject("Soldier");
        var animator = go.AddComponent<Animator>();
        var sync = go.AddComponent<NetworkAnimator>();
        sync.Animator = animator;
        sync.Parameters = TestTemplates.BodyParameters;
        animator.SetInteger("State", 2);
        animator.SetBool("Death", true);
        // One byte of counts, then a key byte and a value byte each for State and Death: 5 in all.
        Assert.Equal(1 + 2 + 2, Written(sync));

        animator.SetInteger("Weapon", 3);
        // Weapon adds a key byte, a four-byte hash and a one-byte value, which brings the 5 bytes
        // to 11.
        Assert.Equal(1 + 2 + 2 + 6, Written(sync));
    }

    /// <summary>
    /// Captures first, so that the length belongs to the values just set, and writes into an empty
    /// writer so that nothing else is counted.
    /// </summary>
    private static int Written(NetworkAnimator sync)
    {
        Assert.True(sync.Capture());
        var w = new NetWriter();
        sync.WriteLatest(w);
        return w.Length;
    }

    [Fact]
    public void A_parameter_list_naming_one_parameter_twice_is_refused_when_the_template_is_built()
    {
        var world = new World(new WorldOptions { Name = "Twice" });
        using var _ = world.Enter();
        var sync = new GameObject("Soldier").AddComponent<NetworkAnimator>();
        // The assignment itself must throw, before anything is captured or sent. A key is a place
        // in this list, and State would have two of them, 0 and 2.
        Assert.Throws<ArgumentException>(() => sync.Parameters = ["State", "Death", "State"]);
    }
}
