using Dunmarrow.Engine;

namespace Dunmarrow.Netcode;

/// <summary>A networked object named by its id, so a call can carry it; resolves on every phone that has it.</summary>
public readonly record struct NetworkObjectReference(ulong NetworkObjectId)
{
    public NetworkObjectReference(NetworkObject networkObject) : this(networkObject.NetworkObjectId) { }

    /// <summary>The spawned object on this phone, or false when it is gone (despawned or never seen).</summary>
    public bool TryGet(out NetworkObject networkObject, NetworkManager? manager = null)
    {
        manager ??= NetworkManager.Singleton;
        networkObject = null!;
        return manager is not null && manager.SpawnedObjects.TryGetValue(NetworkObjectId, out networkObject!);
    }

    public static implicit operator NetworkObjectReference(NetworkObject networkObject) => new(networkObject);

    public static implicit operator NetworkObjectReference(GameObject gameObject) =>
        new(gameObject.GetComponent<NetworkObject>()?.NetworkObjectId ?? 0);
}
