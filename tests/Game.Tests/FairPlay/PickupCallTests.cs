using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Ammo;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Tests.Soldier;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Tests.FairPlay;

/// <summary>An ammunition drop goes to a soldier the host has standing at it, and only then.</summary>
public sealed class PickupCallTests
{
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(5f, false)]
    public void A_drop_is_taken_only_by_a_soldier_standing_at_it(float away, bool taken)
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        var bishop = match.Joined[0];
        ulong id = match.ClientOf(bishop);
        match.Stand(bishop, SoldierMatch.Yard);
        var hostShoot = match.Of<PlayerShoot>(match.Host, id);
        match.OnHost(() =>
        {
            // Forty rounds fired, a reload between: room in the reserve for a refill.
            for (int i = 0; i < 40; i++) Assert.Null(hostShoot.Ledger.Take(0, i * 0.2f + (i >= 30 ? 2 : 0), 10));
        });
        int before = hostShoot.Ledger.RoundsLeft(0);
        NetworkObject? drop = null;
        match.OnHost(() =>
        {
            drop = GameObject.Instantiate(Dunmarrow.Game.Scenes.Soldier.SoldierTemplate.AmmoDrop, SoldierMatch.Yard + new Vector2(away, 0), 0).GetComponent<NetworkObject>()!;
            drop.Spawn();
        });
        match.Phones.Step(5);
        // An honest phone asks on touching the drop; a patched one asks for a drop it does not stand at.
        if (!taken)
        {
            var restore = match.Of<RestoreAmmo>(bishop, id);
            match.On(bishop, () => restore.DestroyAmmoV2ServerRpc(bishop.Net.SpawnedObjects[drop!.NetworkObjectId]));
        }
        match.Phones.Step(5);

        Assert.Equal(!taken, drop!.IsSpawned);
        Assert.Equal(taken ? 0 : 1, match.Host.Net.RefusalsOf(id));
        Assert.Equal(taken ? before + ShotLedger.MostRefill : before, hostShoot.Ledger.RoundsLeft(0));
    }
}
