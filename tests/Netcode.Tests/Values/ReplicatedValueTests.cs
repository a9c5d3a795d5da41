/*
 * Checks that values written on the host reach the other phones, and who may write them. Tests
 * write inside host.Run, step the network a few times so that packets arrive, then read the same
 * object on each phone. A soldier's Changes list records the notifications it got, which separates
 * a value that changed after the spawn from one that came with it. Scene objects such as Match
 * need no spawn call and are covered last.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Netcode.Tests.Support;

namespace Dunmarrow.Netcode.Tests.Values;

public sealed class ReplicatedValueTests
{
    [Fact]
    public void Host_writes_reach_every_phone_with_previous_and_new_values()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        phones.Join();
        phones.Join();
        var soldier = host.PlayerOf(1);
        host.Run(() =>
        {
            soldier.Kills.Value = 3;
            soldier.Health.Value = 70;
            soldier.IsDead.Value = true;
            // Negative and beyond the 16-bit range, so a narrower or unsigned encoding would show.
            soldier.Score.Value = -70000;
            soldier.Speed.Value = 2.25f;
            soldier.Spot.Value = new Vector2(-1.5f, 8);
            soldier.Tint.Value = new Color(1, 0, 0, 0.5f);
            soldier.PlayerName.Value = "Ghost";
        });
        phones.Step(3);
        // Written after the first batch was delivered, so Kills must report a second change, from
        // 3 and not from 0.
        host.Run(() => soldier.Kills.Value = 4);
        phones.Step(3);

        foreach (var phone in phones.All)
        {
            var copy = phone.PlayerOf(1);
            // The list holds only Kills, Health and PlayerName; the other values leave no entry
            // and are compared directly.
            Assert.Equal(["Kills:0>3", "Health:100>70", "PlayerName:>Ghost", "Kills:3>4"], copy.Changes);
            Assert.True(copy.IsDead.Value);
            Assert.Equal(-70000, copy.Score.Value);
            Assert.Equal(2.25f, copy.Speed.Value);
            Assert.Equal(new Vector2(-1.5f, 8), copy.Spot.Value);
            Assert.Equal(new Color(1, 0, 0, 0.5f), copy.Tint.Value);
        }
    }

    [Fact]
    public void A_late_joiner_gets_current_values_before_it_is_told_of_the_spawn_and_objects_in_spawn_order()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        phones.Join();
        // All of this happens before the late phone joins, so it can learn of it only from what it
        // is sent on joining.
        host.Run(() =>
        {
            host.Match.TargetScore.Value = 15;
            host.Match.GameMode.Value = 1;
            host.PlayerOf(1).Kills.Value = 7;
            for (int i = 0; i < 3; i++) TestTemplates.Crate.Instantiate().GetComponent<NetworkObject>()!.Spawn();
        });
        phones.Step(3);

        var late = phones.Join();

        Assert.Equal(15, late.Match.TargetScore.Value);
        Assert.Equal(1, late.Match.GameMode.Value);
        var copy = late.PlayerOf(1);
        Assert.Equal(7, copy.KillsAtSpawn);
        // Values that come with the spawn are the starting state, so they must not be reported as
        // changes.
        Assert.Empty(copy.Changes);
        var hostOrder = host.Net.SpawnedObjects.Values.OrderBy(o => o.NetworkObjectId).Select(o => o.NetworkObjectId);
        // Left unsorted on purpose: the order in which the late phone holds its objects is what is
        // tested against the ascending ids.
        var lateOrder = late.Find<NetworkObject>().Where(o => o.IsSpawned).Select(o => o.NetworkObjectId);
        Assert.Equal(hostOrder, lateOrder);
    }

    [Fact]
    public void A_client_write_is_logged_and_ignored()
    {
        using var phones = new Phones();
        phones.StartHost();
        var client = phones.Join();
        var mine = client.PlayerOf(1);

        client.Run(() => mine.Kills.Value = 99);
        phones.Step(3);

        // The write must not stick even on the client's own copy, or it would show a value the
        // host never set.
        Assert.Equal(0, mine.Kills.Value);
        Assert.Equal(0, phones.Host.PlayerOf(1).Kills.Value);
        Assert.True(client.Logged("Only the host writes Soldier.Kills"));
    }

    [Fact]
    public void Scene_objects_are_matched_on_every_phone_and_owned_by_the_host()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        host.Run(() => host.Match.IsGameStarted.Value = true);
        var client = phones.Join();

        Assert.True(client.Match.IsSpawned);
        Assert.True(client.Match.NetworkObject!.IsSceneObject);
        Assert.True(client.Match.IsOwnedByServer);
        Assert.True(client.Match.IsGameStarted.Value);

        // The client calls on an object the host owns. Exactly one announcement must follow on
        // each phone, naming the caller.
        client.Run(() => client.Match.BroadcastServerRpc(1));
        phones.Step(5);
        Assert.Equal(["player 1"], host.Match.Announced);
        Assert.Equal(["player 1"], client.Match.Announced);
    }
}
