using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Weapons;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Ammo;

/// <summary>Refills the soldier's reserve and throwables when he walks over an ammunition drop.</summary>
public sealed class RestoreAmmo : NetworkBehaviour, ITriggerListener
{
    public const string DropTag = "Ammo Drop";

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Tag != DropTag) return;
        try
        {
            if (GetComponent<PlayerShoot>() is { } shoot)
            {
                shoot.MaxAmmo = Math.Min(shoot.MaxAmmo + World.Random.Next(20, 40), shoot.MaxAmmoCap);
                shoot.UpdateAmmunition();
            }
            GetComponent<TacticalThrowableSystem>()?.AddStock();
            if (IsOwner && other.GetComponentInParent<NetworkObject>() is { } drop) DestroyAmmoV2ServerRpc(drop);
        }
        catch (Exception e)
        {
            Debug.Log("Ammo drop not taken: " + e.Message);
        }
    }

    [ServerRpc(Sender.Owner)]
    public void DestroyAmmoV2ServerRpc(NetworkObjectReference drop)
    {
        if (!RouteServerRpc(drop)) return;
        if (!drop.TryGet(out var obj, NetworkManager) || !obj.IsSpawned) return;
        if (obj.GameObject.Tag != DropTag) return;
        obj.Despawn(true);
        GetComponent<TacticalThrowableSystem>()?.AllowMore();
    }
}
