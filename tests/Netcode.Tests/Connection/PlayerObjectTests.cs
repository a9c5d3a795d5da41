/*
 * Tests the life of network objects across phones: player objects per client, spawning, ownership
 * changes, despawning and cleanup when a client leaves. The host acts on its own instance inside
 * Run, and after a few frames the client's copy, found by NetworkObjectId, is compared with it.
 * Copies are separate objects, so one side may be destroyed while the other lives on.
 */
using Dunmarrow.Netcode.Tests.Support;

namespace Dunmarrow.Netcode.Tests.Connection;

public sealed class PlayerObjectTests
{
    [Fact]
    public void Every_phone_has_one_player_object_per_client_with_the_right_owner()
    {
        using var phones = new Phones();
        phones.StartHost();
        phones.Join();
        phones.Join();
        phones.Step(5);

        foreach (var phone in phones.All)
        {
            // Crates carry a Soldier too, so the filter on IsPlayerObject keeps the check to real
            // player objects.
            var players = phone.Find<Soldier>().Where(s => s.NetworkObject!.IsPlayerObject).ToList();
            // The owners are sorted because the order in which Find returns objects is not part of
            // what is tested.
            Assert.Equal([0UL, 1UL, 2UL], players.Select(p => p.OwnerClientId).Order());
            var mine = Assert.Single(players, p => p.IsLocalPlayer);
            Assert.Equal(phone.Net.LocalClientId, mine.OwnerClientId);
            Assert.Same(mine.NetworkObject, phone.Net.LocalClient!.PlayerObject);
            Assert.All(players.Where(p => p != mine), p => Assert.False(p.IsOwner));
        }
        Assert.All(phones.Host.Net.ConnectedClientsList, c => Assert.Equal(c.ClientId, c.PlayerObject!.OwnerClientId));
    }

    [Fact]
    public void Host_spawns_despawns_and_hands_over_objects()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var client = phones.Join();
        // The position is set before spawning, so the client's copy can only have it from what the
        // spawn carried.
        var crate = host.Run(() => TestTemplates.Crate.Instantiate(new System.Numerics.Vector2(3, 4), 90).GetComponent<NetworkObject>()!);
        host.Run(() => crate.SpawnWithOwnership(1));
        phones.Step(3);

        var copy = client.Find<NetworkObject>().Single(o => o.NetworkObjectId == crate.NetworkObjectId);
        Assert.True(copy.IsOwner);
        Assert.Equal(new System.Numerics.Vector2(3, 4), copy.Transform.Position);

        host.Run(() => crate.ChangeOwnership(0));
        phones.Step(3);
        Assert.False(copy.IsOwner);

        // With destroy false the host's instance survives unspawned, while the client's copy is
        // still destroyed.
        host.Run(() => crate.Despawn(destroy: false));
        phones.Step(3);
        Assert.False(copy.IsSpawned);
        Assert.False(crate.IsSpawned);
        Assert.False(crate.GameObject.Destroyed);
        Assert.True(copy.GameObject.Destroyed);
    }

    [Fact]
    public void A_kept_object_goes_away_on_the_other_phones_and_comes_back_spawned_again_with_its_values()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var client = phones.Join();
        var crate = host.Run(() => TestTemplates.Crate.Instantiate(new System.Numerics.Vector2(3, 4), 0).GetComponent<NetworkObject>()!);
        host.Run(() => crate.SpawnWithOwnership(1));
        phones.Step(3);
        // Saved now because spawning the crate again gives it a different id.
        ulong firstId = crate.NetworkObjectId;
        // The respawn must reuse this same Behaviours collection; Assert.Same below fails if it is
        // rebuilt.
        var bound = crate.Behaviours;
        var firstCopy = client.Find<NetworkObject>().Single(o => o.NetworkObjectId == firstId);

        host.Run(crate.DespawnAndKeep);
        phones.Step(3);
        Assert.True(firstCopy.GameObject.Destroyed);
        Assert.False(crate.IsSpawned);
        Assert.False(crate.GameObject.Destroyed);

        // Changed while kept: no message goes out, and the next spawn carries the value.
        host.Run(() =>
        {
            crate.GetComponent<Soldier>()!.Kills.Value = 7;
            crate.Transform.Position = new System.Numerics.Vector2(-2, 1);
            // The owner changes from 1 to 0 as well, so the second spawn must carry the new owner,
            // position and Kills, not the values of the first.
            crate.SpawnWithOwnership(0);
        });
        phones.Step(3);
        Assert.NotEqual(firstId, crate.NetworkObjectId);
        Assert.Same(bound, crate.Behaviours);
        var again = client.Find<NetworkObject>().Single(o => o.NetworkObjectId == crate.NetworkObjectId);
        // The client builds a fresh copy for the new id; the first one was destroyed and must not
        // be revived.
        Assert.NotSame(firstCopy, again);
        Assert.Equal(0UL, again.OwnerClientId);
        Assert.Equal(new System.Numerics.Vector2(-2, 1), again.Transform.Position);
        Assert.Equal(7, again.GetComponent<Soldier>()!.Kills.Value);
    }

    [Fact]
    public void A_leaving_clients_objects_go_away_on_every_phone()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var leaver = phones.Join();
        var stayer = phones.Join();
        var crate = host.Run(() => TestTemplates.Crate.Instantiate().GetComponent<NetworkObject>()!);
        host.Run(() => crate.SpawnWithOwnership(1));
        phones.Step(3);
        // Three player soldiers plus the one on the crate make four.
        Assert.Equal(4, stayer.Find<Soldier>().Count(s => s.IsSpawned));

        leaver.Net.Shutdown();
        phones.Step(5);

        // Client 1 owned both its player and the crate, so two soldiers go and those of 0 and 2
        // remain.
        Assert.Equal([0UL, 2UL], stayer.Find<Soldier>().Where(s => s.IsSpawned).Select(s => s.OwnerClientId).Order());
        Assert.True(crate.GameObject.Destroyed);
        // GetValueOrDefault yields null once the key is gone, so this shows that the client's
        // entry was removed.
        Assert.Null(host.Net.ConnectedClients.GetValueOrDefault(1UL));
    }
}
