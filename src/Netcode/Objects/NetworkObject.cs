using Dunmarrow.Engine;

namespace Dunmarrow.Netcode;

/// <summary>
/// Makes an object (and the networked behaviours on it and its children) exist on every phone. The host
/// spawns it from a registered template, or it is placed in the scene of every phone.
/// </summary>
public sealed class NetworkObject : Component
{
    private string? sceneId;

    public ulong NetworkObjectId { get; internal set; }
    public ulong OwnerClientId { get; internal set; }
    public bool IsSpawned { get; internal set; }
    public bool IsPlayerObject { get; internal set; }

    /// <summary>Placed in the scene on every phone rather than made from a template.</summary>
    public bool IsSceneObject { get; internal set; }

    /// <summary>When the owner leaves, hand the object to the host instead of destroying it.</summary>
    public bool DontDestroyWithOwner { get; set; }

    /// <summary>
    /// Matches this scene object across phones. Set it for objects whose place in the scene may differ;
    /// otherwise the path of names from the root is used.
    /// </summary>
    public string SceneId
    {
        get => sceneId ?? ScenePath();
        set => sceneId = value;
    }

    internal bool HasExplicitSceneId => sceneId is not null;

    public NetworkManager? Manager => World.Instances.Get<NetworkManager>();

    public bool IsOwner => IsSpawned && Manager is { } m && OwnerClientId == m.LocalClientId;
    public bool IsOwnedByServer => OwnerClientId == NetworkManager.ServerClientId;
    public bool IsLocalPlayer => IsPlayerObject && IsOwner;

    internal NetworkBehaviour[] Behaviours { get; private set; } = [];
    internal int TemplateId { get; set; } = -1;
    internal int SpawnOrder { get; set; }

    /// <summary>Spawns the object owned by the host. Host only.</summary>
    public void Spawn() => Require().Spawn(this, NetworkManager.ServerClientId, asPlayer: false);

    public void SpawnWithOwnership(ulong clientId) => Require().Spawn(this, clientId, asPlayer: false);

    public void SpawnAsPlayerObject(ulong clientId) => Require().Spawn(this, clientId, asPlayer: true);

    /// <summary>Removes the object from the network on every phone, destroying it there unless asked not to.</summary>
    public void Despawn(bool destroy = true) => Require().Despawn(this, destroy);

    /// <summary>
    /// Host only: the other phones despawn and destroy the object just as with <see cref="Despawn"/>, while
    /// the host keeps its copy to spawn again (a pool), so that the next spawn allocates nothing.
    /// </summary>
    public void DespawnAndKeep() => Require().Despawn(this, destroy: true, keepHere: true);

    /// <summary>Binds the networked behaviours now rather than at the first spawn, for an object made ahead of its use.</summary>
    public void Prepare() => CollectBehaviours();

    public void ChangeOwnership(ulong clientId) => Require().ChangeOwnership(this, clientId);

    public void RemoveOwnership() => ChangeOwnership(NetworkManager.ServerClientId);

    [ThreadStatic] private static List<NetworkBehaviour>? scratch;

    internal void CollectBehaviours()
    {
        var found = scratch ??= [];
        found.Clear();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        // An object spawned again with the same behaviours keeps their binding.
        if (SameAsBound(found)) return;
        if (found.Count > 255) throw new InvalidOperationException($"{GameObject.Name} has more than 255 networked behaviours.");
        Behaviours = [.. found];
        for (int i = 0; i < Behaviours.Length; i++) Behaviours[i].Bind(this, (byte)i);
    }

    private bool SameAsBound(List<NetworkBehaviour> found)
    {
        if (found.Count == 0 || found.Count != Behaviours.Length) return false;
        for (int i = 0; i < found.Count; i++)
            if (!ReferenceEquals(found[i], Behaviours[i])) return false;
        return true;
    }

    internal void MarkDirty(NetworkVariableBase variable)
    {
        if (!IsSpawned || variable.IsDirty || Manager is not { IsServer: true } m) return;
        variable.IsDirty = true;
        m.QueueDirty(variable);
    }

    protected override void OnDestroy()
    {
        if (IsSpawned) Manager?.OnSpawnedObjectDestroyed(this);
    }

    private NetworkManager Require() =>
        Manager ?? throw new InvalidOperationException($"{GameObject.Name}: this world has no NetworkManager.");

    private string ScenePath()
    {
        var parts = new List<string>();
        for (var t = Transform; t is not null; t = t.Parent) parts.Insert(0, t.GameObject.Name);
        return string.Join('/', parts);
    }

    public override string ToString() => $"{GameObject.Name} (#{NetworkObjectId})";
}
