/*
 * Tests remote calls between a host and its clients: argument transport, who may send which call,
 * and what happens to calls that cannot be delivered. Every test starts the host first and then
 * joins clients, whose ids follow the join order from 1, with the host as 0. A call is made inside
 * Run on the sending phone, and Step then lets messages travel. The results are read from the
 * Calls list that each phone's own copy of a soldier keeps, and from the logs.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Netcode.Tests.Support;

namespace Dunmarrow.Netcode.Tests.Calls;

public sealed class CallTests
{
    [Fact]
    public void Client_call_arguments_arrive_in_order_on_every_phone_and_the_hosts_copy_runs_inside_the_send()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        phones.Join();
        phones.Join();
        var target = host.PlayerOf(2);

        host.Run(() =>
        {
            target.DieClientRpc("Viper", 2, -300, 70000, 12.5f, new Vector2(1, -2), new Color(0.5f, 1, 0, 1), true);
            // Checked inside Run, before any Step, so the host's own copy must have run during the
            // send and not in a later frame.
            Assert.Single(target.Calls);
        });
        phones.Step(3);

        foreach (var phone in phones.All)
            Assert.Equal(["Die Viper 2 -300 70000 12.5 <1, -2> 0.5,1,0,1 True"], phone.PlayerOf(2).Calls);
    }

    [Fact]
    public void A_server_call_the_host_makes_runs_to_its_end_inside_the_call()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        phones.Join();
        var victim = host.PlayerOf(1);

        // IsDead is read straight after the call with no frame between. In the next test 30 damage
        // leaves 70 health, so 150 is more than enough to kill.
        bool deadRightAfter = host.Run(() =>
        {
            victim.TakeDamageServerRpc(150, 0);
            return victim.IsDead.Value;
        });

        Assert.True(deadRightAfter);
        Assert.Equal(["TakeDamage 150 0"], victim.Calls);
    }

    [Fact]
    public void A_clients_server_call_runs_on_the_host_only_with_its_arguments()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var client = phones.Join();

        // Client 1 calls on the host's player object, which it does not own. The body runs on the
        // host alone, so the client's Calls stays empty and its Health of 70 arrives by
        // replication.
        client.Run(() => client.PlayerOf(0).TakeDamageServerRpc(30, 1));
        phones.Step(5);

        Assert.Equal(["TakeDamage 30 1"], host.PlayerOf(0).Calls);
        Assert.Empty(client.PlayerOf(0).Calls);
        Assert.Equal(70, client.PlayerOf(0).Health.Value);
    }

    /// <summary>
    /// The caller is client 1 in every row. It may make the "owner" call on object 1 but not on 2
    /// or 0, and owning object 1 does not help it with the "host" call.
    /// </summary>
    public static TheoryData<string, ulong, bool> SenderRules => new()
    {
        // call, owner of the target, accepted from client 1
        { "owner", 1, true },
        { "owner", 2, false },
        { "owner", 0, false },
        { "host", 1, false },
        { "anyone", 2, true },
    };

    [Theory]
    [MemberData(nameof(SenderRules))]
    public void Each_server_call_is_accepted_only_from_its_declared_sender(string call, ulong owner, bool accepted)
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var caller = phones.Join();
        phones.Join();
        var onCaller = caller.PlayerOf(owner);

        caller.Run(() =>
        {
            switch (call)
            {
                case "owner": onCaller.AddDeathServerRpc(); break;
                case "host": onCaller.AddKillServerRpc(); break;
                default: onCaller.TakeDamageServerRpc(1, 1); break;
            }
        });
        phones.Step(5);

        // An accepted call must be recorded exactly once on the host, so a call that ran twice
        // would fail here too.
        Assert.Equal(accepted, host.PlayerOf(owner).Calls.Count == 1);
        // The refusal is looked for in the caller's log, because the sending side checks the rule
        // itself. The host's own check is tested separately below.
        if (!accepted) Assert.True(caller.Logged("refused here"));
    }

    [Fact]
    public void The_host_refuses_and_logs_a_foreign_call_that_bypasses_the_clients_own_check()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var cheat = phones.Join();
        phones.Join();
        var other = cheat.PlayerOf(2);

        // A modified client skips its own check: write the message by hand, as it would.
        ForgedCalls.Send(cheat, other, nameof(Soldier.AddDeathServerRpc));
        phones.Step(5);

        // The message comes from client 1 while client 2 owns the object. Refusal has to come
        // before the body runs, so neither the call record nor Score may change.
        Assert.Empty(host.PlayerOf(2).Calls);
        Assert.Equal(0, host.PlayerOf(2).Score.Value);
        Assert.True(host.Logged("Refused Soldier.AddDeathServerRpc"));
    }

    [Fact]
    public void Record_lists_keep_their_order_and_an_absent_list_stays_absent()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var client = phones.Join();
        var board = host.PlayerOf(1);
        // The rows carry a negative id, a non-ASCII letter, an empty name and a negative kill
        // count, so a loss in any of these encodings shows up in the expected text.
        ScoreRow[] rows = [new() { PlayerId = -1, PlayerName = "Bot Ümit", PlayerTeam = 1, PlayerKill = 12 }, new() { PlayerId = 1, PlayerName = "", PlayerTeam = 2, PlayerKill = -3 }];

        // Null and an empty array must stay distinct on the wire: null is recorded as "Scores
        // absent", the empty array as "Scores " with nothing after it.
        host.Run(() =>
        {
            board.ReadScoresClientRpc(rows);
            board.ReadScoresClientRpc(null);
            board.ReadScoresClientRpc([]);
        });
        phones.Step(3);

        Assert.Equal(["Scores -1,Bot Ümit,1,12;1,,2,-3", "Scores absent", "Scores "], client.PlayerOf(1).Calls);
    }

    [Fact]
    public void An_object_reference_resolves_while_the_object_lives()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var client = phones.Join();
        var crate = host.Run(() => TestTemplates.Crate.Instantiate().GetComponent<NetworkObject>()!);
        host.Run(crate.Spawn);
        phones.Step(3);
        // The client has its own instance of the crate, so it is matched by NetworkObjectId and
        // not by reference.
        var remoteCrate = client.Find<NetworkObject>().Single(o => o.NetworkObjectId == crate.NetworkObjectId);
        var mine = client.PlayerOf(1);

        // Both calls leave before the host handles either. The first destroys the crate, so the
        // reference in the second no longer resolves and gives the only recorded entry,
        // "DestroyThing gone".
        client.Run(() => { mine.DestroyThingServerRpc(remoteCrate); mine.DestroyThingServerRpc(remoteCrate); });
        phones.Step(5);

        Assert.True(crate.GameObject.Destroyed);
        Assert.True(remoteCrate.GameObject.Destroyed);
        Assert.Equal(["DestroyThing gone"], host.PlayerOf(1).Calls);
    }

    [Fact]
    public void Calls_in_the_wrong_place_are_dropped_with_a_reason()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var client = phones.Join();

        client.Run(() => client.PlayerOf(1).SequenceClientRpc(1));
        // This crate is instantiated but never spawned, so the call has no network object to
        // address and must be dropped even though the host makes it.
        var loose = host.Run(() => TestTemplates.Crate.Instantiate().GetComponent<Soldier>()!);
        host.Run(() => loose.AddKillServerRpc());
        phones.Step(3);

        Assert.True(client.Logged("only the host sends client calls"));
        Assert.True(host.Logged("which is not spawned"));
        Assert.Empty(host.PlayerOf(1).Calls);
        Assert.Empty(loose.Calls);
    }
}
