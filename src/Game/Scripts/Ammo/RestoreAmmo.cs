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

    /// <summary>
    /// Centre to centre, the farthest a soldier touching a drop stands from it (his radius and the crate's
    /// half diagonal), with room for the host's newest sample of him trailing his phone.
    /// </summary>
    public const float PickupReach = 0.9f;

    /// <summary>Taken only by a soldier the host has standing at the drop; the host then counts the refill too.</summary>
    [ServerRpc(Sender.Owner)]
    public void DestroyAmmoV2ServerRpc(NetworkObjectReference drop)
    {
        if (!RouteServerRpc(drop)) return;
        // Two soldiers may reach one drop together: the later one finds it gone, which is no fault of his.
        if (!drop.TryGet(out var obj, NetworkManager) || !obj.IsSpawned) return;
        var body = GetComponent<PlayerMovement>()?.HostPosition ?? Transform.Position;
        float distance = System.Numerics.Vector2.Distance(body, obj.Transform.Position);
        if (obj.GameObject.Tag != DropTag || distance > PickupReach)
        {
            NetworkManager!.Refuse(OwnerClientId, $"an ammunition drop {distance:0.0} m away");
            return;
        }
        obj.Despawn(true);
        GetComponent<TacticalThrowableSystem>()?.AllowMore();
        if (GetComponent<PlayerShoot>() is { } shoot) shoot.Ledger.AddReserve(Math.Clamp(shoot.weaponType, 0, 2));
    }
}
