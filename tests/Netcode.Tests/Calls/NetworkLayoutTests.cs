/*
 * Checks that NetworkLayout.Problems finds faulty network declarations by inspecting a type. Each
 * nested class holds one deliberate fault, and Faults pairs it with the start of the expected
 * message. The theory demands exactly one problem per type, so a second, unrelated complaint also
 * fails, while Soldier and MatchState must yield none.
 */
using Dunmarrow.Netcode.Tests.Support;

namespace Dunmarrow.Netcode.Tests.Calls;

public sealed class NetworkLayoutTests
{
    private readonly record struct Unsendable(int A);

    /// <summary>
    /// The method routes itself and has the call suffix but lacks the attribute. Misnamed is the
    /// reverse case, with the attribute but no suffix.
    /// </summary>
    private sealed class Undeclared : NetworkBehaviour
    {
        public void HealServerRpc() { if (!RouteServerRpc()) return; }
    }

    private sealed class Misnamed : NetworkBehaviour
    {
        [ClientRpc]
        public void Heal() { }
    }

    /// <summary>
    /// Two methods share a name, yet one problem is expected, so the fault is reported per name and
    /// not per overload.
    /// </summary>
    private sealed class Overloaded : NetworkBehaviour
    {
        [ServerRpc(Sender.Anyone)]
        public void HealServerRpc() { }

        [ServerRpc(Sender.Anyone)]
        public void HealServerRpc(byte amount) { _ = amount; }
    }

    private sealed class Texts : NetworkBehaviour
    {
        [ClientRpc]
        public void SayClientRpc(string line) { _ = line; }
    }

    private sealed class Unsent : NetworkBehaviour
    {
        public readonly NetworkVariable<Unsendable> Odd = new();
    }

    public static TheoryData<Type, string> Faults => new()
    {
        { typeof(Undeclared), "Undeclared.HealServerRpc: named as a call but declared as none" },
        { typeof(Misnamed), "Misnamed.Heal: the name of a ClientRpc must end in \"ClientRpc\"" },
        { typeof(Overloaded), "Overloaded.HealServerRpc: calls cannot be overloaded" },
        { typeof(Texts), "Texts.SayClientRpc: argument line is a string" },
        { typeof(Unsent), "Unsent.Odd: a replicated Unsendable cannot travel over the network" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_declaration_the_layer_would_refuse_is_named(Type type, string problem) =>
        Assert.StartsWith(problem, Assert.Single(NetworkLayout.Problems(type)));

    [Fact]
    public void A_sound_component_has_no_problems()
    {
        Assert.Empty(NetworkLayout.Problems(typeof(Soldier)));
        Assert.Empty(NetworkLayout.Problems(typeof(MatchState)));
    }
}
