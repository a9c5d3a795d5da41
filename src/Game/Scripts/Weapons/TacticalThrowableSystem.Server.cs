using System.Collections;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Sequences;
using Dunmarrow.Game.Player;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Weapons;

/// <summary>The host's side of a throw: lateness, the thrower's stock, the item and its removal.</summary>
public sealed partial class TacticalThrowableSystem
{
    public const float ExplosiveAhead = 0.1f;
    public const float SmokeAhead = 0.2f;
    public const float GrenadeLife = 10f;
    public const float LongLife = 40f;

    private static readonly WaitForSeconds GrenadeWait = new(GrenadeLife);
    private static readonly WaitForSeconds LongWait = new(LongLife);

    // Scene data
    public Template? GrenadeTemplate;
    public Template? SmokeTemplate;
    public Template? LandMineTemplate;

    /// <summary>On the host: what this thrower may still throw.</summary>
    public HostStock Allowed { get; } = new();

    [ServerRpc(Sender.Owner)]
    public void ThrowGrenadeServerRpc(float timeSent)
    {
        if (!RouteServerRpc(timeSent)) return;
        HostThrow(ThrowableType.Grenade, timeSent);
    }

    [ServerRpc(Sender.Owner)]
    public void ThrowSmokeServerRpc(float timeSent)
    {
        if (!RouteServerRpc(timeSent)) return;
        HostThrow(ThrowableType.Smoke, timeSent);
    }

    [ServerRpc(Sender.Owner)]
    public void ThrowLandMineServerRpc(float timeSent)
    {
        if (!RouteServerRpc(timeSent)) return;
        HostThrow(ThrowableType.LandMine, timeSent);
    }

    /// <summary>Removes a thrown item when its time is up, unless it is gone already.</summary>
    [ServerRpc(Sender.Host)]
    public void DespawnEffectsServerRpc(NetworkObjectReference item)
    {
        if (!RouteServerRpc(item)) return;
        if (!item.TryGet(out var obj, NetworkManager) || !obj.IsSpawned) return;
        if (ThrownItemPool.Instance is { } pool && pool.Holds(obj)) pool.Return(obj);
        else obj.Despawn(true);
    }

    /// <summary>The host's side of a kill or a drop.</summary>
    public void AllowMore(int count = RefillCount) => Allowed.Add(count);

    private void HostThrow(ThrowableType type, float timeSent)
    {
        if (!Allowed.TryTake(type))
        {
            Debug.Log(OwnerClientId + " threw a " + type + " it does not have; ignored");
            return;
        }
        float now = NetworkManager!.ServerTime.TimeAsFloat;
        float delay = now - timeSent;
        // A time that is not a number counts as late.
        if (!(delay <= PlayerShoot.DelayThreshold))
        {
            Debug.Log(OwnerClientId + " Throw sent " + timeSent + " rcv @S " + now + " Delay:" + delay);
            return;
        }
        var (template, ahead, wait) = type switch
        {
            ThrowableType.Grenade => (GrenadeTemplate, ExplosiveAhead, GrenadeWait),
            ThrowableType.Smoke => (SmokeTemplate, SmokeAhead, LongWait),
            _ => (LandMineTemplate, ExplosiveAhead, LongWait),
        };
        if (template is null) return;
        var muzzle = firePoint ?? Transform;
        var at = muzzle.Position + muzzle.Right * ahead;
        var made = ThrownItemPool.Instance is { } pool ? pool.Take(template, at, Transform.Rotation) : GameObject.Instantiate(template, at, Transform.Rotation);
        if (made.GetComponent<NetworkObject>() is not { } item)
        {
            GameObject.Destroy(made);
            return;
        }
        item.SpawnWithOwnership(OwnerClientId);
        if (ThrownItemPool.Instance is { } stock && stock.Holds(item)) stock.RemoveLater(item, this, wait.Seconds);
        // Timed on the item itself: it runs however the thrower fares, and ends with the item.
        else item.StartCoroutine(Despawner(item, wait));
    }

    private IEnumerator Despawner(NetworkObject item, WaitForSeconds wait)
    {
        yield return wait;
        if (Destroyed || !IsSpawned) yield break;
        DespawnEffectsServerRpc(item);
    }
}
