/*
 * Connects a game component to its networked object: identity and ownership queries, replicated
 * values, lifecycle hooks and the gate an outgoing call must pass. Bind comes first; it fills
 * Layout and Variables, which WriteState and ReadState then walk in the same order. The Raise
 * methods run the overridable hooks and log what they throw. BeginRpc checks a call against the
 * layout and the network state, then lets the manager choose its route.
 */
using Dunmarrow.Engine;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

/// <summary>
/// A component of a networked object: it may hold replicated values (<see cref="NetworkVariable{T}"/>
/// fields) and declare server calls and client calls.
/// </summary>
public abstract partial class NetworkBehaviour : Component
{
    private NetworkObject? networkObject;

    /// <summary>
    /// A failed search is not remembered, so it is repeated on each access until a parent object is
    /// found or Bind sets the field.
    /// </summary>
    public NetworkObject? NetworkObject => networkObject ??= GetComponentInParent<NetworkObject>();

    /// <summary>
    /// Without an object, or with one that has no manager yet, this falls back to the manager
    /// registered with the world; it can still be null.
    /// </summary>
    public NetworkManager? NetworkManager => NetworkObject?.Manager ?? World.Instances.Get<NetworkManager>();

    public bool IsServer => NetworkManager?.IsServer ?? false;
    public bool IsHost => NetworkManager?.IsHost ?? false;
    public bool IsClient => NetworkManager?.IsClient ?? false;
    public bool IsSpawned => NetworkObject?.IsSpawned ?? false;
    public bool IsOwner => NetworkObject?.IsOwner ?? false;
    public bool IsOwnedByServer => NetworkObject?.IsOwnedByServer ?? false;
    public bool IsLocalPlayer => NetworkObject?.IsLocalPlayer ?? false;
    /// <summary>
    /// 0 also means that there is no network object, so check IsSpawned before relying on either
    /// id.
    /// </summary>
    public ulong OwnerClientId => NetworkObject?.OwnerClientId ?? 0;
    public ulong NetworkObjectId => NetworkObject?.NetworkObjectId ?? 0;

    /// <summary>After the object is spawned on this phone, its replicated values already current.</summary>
    public virtual void OnNetworkSpawn() { }

    /// <summary>Before the object leaves the network on this phone.</summary>
    public virtual void OnNetworkDespawn() { }

    public virtual void OnGainedOwnership() { }
    public virtual void OnLostOwnership() { }

    /// <summary>
    /// Null until Bind has run, despite the declared type; BeginRpc allows for that.
    /// </summary>
    internal BehaviourLayout Layout { get; private set; } = null!;
    internal NetworkVariableBase[] Variables { get; private set; } = [];
    internal byte BehaviourIndex { get; private set; }

    /// <summary>
    /// Must run before state is written or read: until then Variables is empty and no value would
    /// travel.
    /// </summary>
    internal void Bind(NetworkObject owner, byte index)
    {
        networkObject = owner;
        BehaviourIndex = index;
        Layout = BehaviourLayout.Of(GetType());
        var fields = Layout.Variables;
        // 255 fields take the indices 0 to 254, so the cast to byte below cannot wrap.
        if (fields.Length > 255) throw new InvalidOperationException($"{GetType().Name} has more than 255 replicated values.");
        Variables = new NetworkVariableBase[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            // The object found now is the one kept, so assigning a new one to the field later
            // would leave Variables pointing at the old one.
            var v = (NetworkVariableBase?)fields[i].GetValue(this)
                ?? throw new InvalidOperationException($"{GetType().Name}.{fields[i].Name} is null; create it with the field.");
            v.Bind(this, (byte)i, fields[i].Name);
            Variables[i] = v;
        }
    }

    /// <summary>Values and any extra state, as a late joiner receives them.</summary>
    /// <param name="hidden">The receiving phone is not sent this object's position and pose (yet).</param>
    internal void WriteState(NetWriter w, bool hidden)
    {
        // No count or name is written here, so ReadState has to mirror this exactly: values in
        // layout order, then the extra state.
        foreach (var v in Variables) v.Write(w);
        WriteSpawnState(w, hidden);
    }

    internal void ReadState(NetReader r, bool apply)
    {
        // Each value is read even when apply is false; the flag is passed down instead of
        // skipping, which would leave the reader short of the extra state.
        foreach (var v in Variables) v.Read(r, apply, notify: false);
        ReadSpawnState(r, apply);
    }

    /// <summary>Extra state beyond the replicated values (synchronisers send their current sample).</summary>
    internal virtual void WriteSpawnState(NetWriter w, bool hidden) { }
    internal virtual void ReadSpawnState(NetReader r, bool apply) { }

    // Called directly rather than through a delegate, which would be made anew on every spawn.
    internal void RaiseNetworkSpawn()
    {
        // An exception from the override ends here, so one faulty component does not interrupt the
        // caller.
        try { OnNetworkSpawn(); }
        catch (Exception e) { Report(nameof(OnNetworkSpawn), e); }
    }

    internal void RaiseNetworkDespawn()
    {
        try { OnNetworkDespawn(); }
        catch (Exception e) { Report(nameof(OnNetworkDespawn), e); }
    }

    internal void RaiseGainedOwnership()
    {
        try { OnGainedOwnership(); }
        catch (Exception e) { Report(nameof(OnGainedOwnership), e); }
    }

    internal void RaiseLostOwnership()
    {
        try { OnLostOwnership(); }
        catch (Exception e) { Report(nameof(OnLostOwnership), e); }
    }

    private void Report(string what, Exception e) => World.Log.Write($"{GetType().Name}.{what} on {GameObject.Name}: {e}");

    /// <summary>
    /// Use only after BeginRpc has returned something other than Drop, which proves that a manager
    /// exists.
    /// </summary>
    private NetWriter RpcWriter => NetworkManager!.RpcWriter;

    private RpcRoute BeginRpc(RpcKind kind, string name, ReadOnlySpan<Type> types)
    {
        var manager = NetworkManager;
        // A component that is not yet bound has no Layout; looking it up by type lets the checks
        // below report the call instead of failing on null.
        var layout = Layout ?? BehaviourLayout.Of(GetType());
        var rpc = layout.Find(name);
        if (rpc is null || rpc.Kind != kind)
        {
            Report(manager, $"{GetType().Name}.{name} is not declared as a {(kind == RpcKind.Server ? "[ServerRpc]" : "[ClientRpc]")}");
            return RpcRoute.Drop;
        }
        // Types must match exactly, with no conversions: an int passed for a long parameter is
        // dropped, because the receiver decodes by the declared types.
        if (!rpc.Takes(types))
        {
            Report(manager, $"{rpc}: the routed arguments do not match the method's parameters");
            return RpcRoute.Drop;
        }
        if (manager is null || !manager.IsListening)
        {
            Report(manager, $"{rpc} called while the network is not running; dropped");
            return RpcRoute.Drop;
        }
        var obj = NetworkObject;
        if (obj is null || !obj.IsSpawned)
        {
            manager.Log($"{rpc} called on {GameObject.Name}, which is not spawned; dropped");
            return RpcRoute.Drop;
        }
        // Only here can the route be anything but Drop.
        return manager.RouteRpc(this, rpc);
    }

    private void EndRpc(RpcKind kind) => NetworkManager!.EndRpc(kind);

    private void Report(NetworkManager? manager, string line)
    {
        if (manager is not null) manager.Log(line);
        else World.Log.Write(line);
    }
}
