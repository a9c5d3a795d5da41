/*
 * Gives networked objects their life on the wire: the host spawns them, hands them between owners
 * and despawns them, and each client repeats those steps from the messages it gets. Spawn, Despawn
 * and ChangeOwnership check, flush pending values, queue a message and then share the local
 * bookkeeping (Register, DespawnLocally, SetOwner) with the Receive methods. Register and
 * Unregister keep the id table, spawn order, owners' lists and sample scheduler in step. Messages
 * are built in the one scratch writer, so a body must be appended to its peers before anything
 * else begins a message. Templates are matched by id, scene objects by scene id.
 */
using Dunmarrow.Engine;
using Dunmarrow.Netcode.Components;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

public sealed partial class NetworkManager
{
    /// <summary>
    /// Filled by SpawnSceneObjects or IndexSceneObjects and emptied on shutdown; ReceiveSpawn looks
    /// here for the local object that a scene spawn names.
    /// </summary>
    private readonly Dictionary<string, NetworkObject> sceneObjects = new(StringComparer.Ordinal);

    /// <summary>Every networked object of the loaded scene, keyed by a scene id that every phone computes alike.</summary>
    private List<(string Id, NetworkObject Obj)> FindSceneObjects()
    {
        var found = new List<(string, NetworkObject)>();
        // Counts how often each id has come up, so that objects sharing one stay apart: three with
        // the id "Door" become "Door", "Door#1" and "Door#2". Host and phones agree on the numbers
        // only if they find the objects in the same order.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var obj in GameObject.FindObjectsOfType<NetworkObject>(includeInactive: true))
        {
            if (obj.IsSpawned || obj.GameObject.Destroyed) continue;
            // Objects made from a network template are spawned by the host, not matched by scene id.
            if (obj.GameObject.Template is { } t && NetworkConfig.Templates.TryGetId(t, out _)) continue;
            string id = obj.SceneId;
            int n = seen.GetValueOrDefault(id);
            seen[id] = n + 1;
            found.Add((n == 0 ? id : $"{id}#{n}", obj));
        }
        return found;
    }

    private void SpawnSceneObjects()
    {
        foreach (var (id, obj) in FindSceneObjects())
        {
            obj.IsSceneObject = true;
            sceneObjects[id] = obj;
            // The numbered id is stored back because WriteSpawn sends SceneId, and it must equal
            // the key under which a client indexed its own object. The list is complete by now, so
            // the change cannot disturb the numbering.
            obj.SceneId = id;
            try
            {
                Spawn(obj, ServerClientId, asPlayer: false);
            }
            catch (InvalidOperationException e)
            {
                // One object that is refused is logged and the loop goes on, so the rest of the
                // scene still spawns.
                Log($"Scene object {id} cannot be spawned: {e.Message}");
            }
        }
    }

    private void IndexSceneObjects()
    {
        sceneObjects.Clear();
        foreach (var (id, obj) in FindSceneObjects()) sceneObjects[id] = obj;
    }

    /// <summary>
    /// Makes an object known on the host and tells the synced phones. The checks come before any
    /// change to the tables, and a bad caller gets an InvalidOperationException; SpawnSceneObjects
    /// and SpawnPlayerObject turn that into a log line.
    /// </summary>
    internal void Spawn(NetworkObject obj, ulong owner, bool asPlayer)
    {
        using var _ = World.Enter();
        if (!IsServer) throw new InvalidOperationException($"Only the host spawns {obj.GameObject.Name}.");
        if (obj.IsSpawned) throw new InvalidOperationException($"{obj} is already spawned.");
        if (owner != ServerClientId && !clients.ContainsKey(owner)) throw new InvalidOperationException($"Client {owner} is not connected.");
        if (!obj.IsSceneObject)
        {
            if (obj.GameObject.Template is not { } template || !NetworkConfig.Templates.TryGetId(template, out int templateId))
                throw new InvalidOperationException($"{obj.GameObject.Name} was not made from a registered template.");
            obj.TemplateId = templateId;
        }
        // Register and WriteSpawn both walk Behaviours, so the list has to be collected before
        // either runs.
        obj.CollectBehaviours();
        // Zero is not a usable id: ReceiveSpawn rejects it as malformed.
        obj.NetworkObjectId = nextObjectId++;
        Register(obj, owner, asPlayer);
        // Changes made before the spawn go into the batches ahead of it. This must also come
        // before WriteSpawn, since both build their message in the scratch writer.
        FlushValues();
        BroadcastSpawn(obj);
        // Raised after the spawn is queued, so whatever a handler puts on the reliable channel
        // lands behind the spawn and finds the object known there.
        foreach (var b in obj.Behaviours) b.RaiseNetworkSpawn();
    }

    /// <summary>The spawn to every up-to-date phone: with the object's place and pose only to those that want its samples.</summary>
    private void BroadcastSpawn(NetworkObject obj)
    {
        // Two passes over the peers, because the scratch writer holds one body at a time: first
        // the full spawn for those that may see it, then the hidden one, written only if some peer
        // needs it.
        WriteSpawn(obj, hidden: false);
        foreach (var peer in peers.Values)
            if (peer.State == RemotePeer.Stage.Synced && !HiddenFrom(peer, obj)) Append(peer, NetworkChannel.Reliable, MessageType.Spawn);
        bool written = false;
        foreach (var peer in peers.Values)
        {
            if (peer.State != RemotePeer.Stage.Synced || !HiddenFrom(peer, obj)) continue;
            if (!written) WriteSpawn(obj, hidden: true);
            written = true;
            Append(peer, NetworkChannel.Reliable, MessageType.Spawn);
            // Marks the object as already hidden there, so Hide queues no hide entry for it, and
            // the first time the phone wants it Note reports it as fresh and its newest samples go
            // out at once.
            peer.Hidden.Add(obj);
        }
    }

    /// <summary>Whether a phone is not (yet) to learn where the object is: it has samples the phone does not want.</summary>
    private bool HiddenFrom(RemotePeer peer, NetworkObject obj)
    {
        // An owner gets the real place whatever the interest rule says, as do all phones when
        // there is no rule.
        if (Interest is null || obj.OwnerClientId == peer.ClientId) return false;
        bool synchronised = false;
        // An object without a synchroniser gets no samples later, so a hidden spawn would leave it
        // standing at the origin; it is sent in full.
        foreach (var b in obj.Behaviours) synchronised |= b is NetworkSynchroniser;
        return synchronised && !Wants(peer.ClientId, obj);
    }


    /// <summary>
    /// Used by host and client alike. The index check comes before any field is set, so a refused
    /// object stays unregistered; 62 is the highest index a synchroniser may have, as 63 (0x3F)
    /// marks a hide entry.
    /// </summary>
    private void Register(NetworkObject obj, ulong owner, bool asPlayer)
    {
        // A sample entry's head byte has seven bits for the index, the highest of them meaning "hide".
        foreach (var b in obj.Behaviours)
            if (b is NetworkSynchroniser && b.BehaviourIndex >= HideEntry)
                throw new InvalidOperationException($"{obj} has a synchroniser past behaviour {HideEntry - 1}.");
        obj.OwnerClientId = owner;
        obj.IsPlayerObject = asPlayer;
        obj.IsSpawned = true;
        obj.SpawnOrder = nextSpawnOrder++;
        spawned[obj.NetworkObjectId] = obj;
        spawnOrder.Add(obj);
        if (clients.TryGetValue(owner, out var client))
        {
            client.OwnedObjects.Add(obj);
            if (asPlayer) client.PlayerObject = obj;
        }
        foreach (var b in obj.Behaviours) if (b is NetworkSynchroniser s) samples.Add(s);
    }

    private void Unregister(NetworkObject obj)
    {
        obj.IsSpawned = false;
        spawned.Remove(obj.NetworkObjectId);
        spawnOrder.Remove(obj);
        if (clients.TryGetValue(obj.OwnerClientId, out var client))
        {
            client.OwnedObjects.Remove(obj);
            if (client.PlayerObject == obj) client.PlayerObject = null;
        }
        foreach (var b in obj.Behaviours) if (b is NetworkSynchroniser s) samples.Remove(s);
        // A hide entry still being repeated would otherwise go on naming an id that is no longer
        // spawned, and the sets would hold on to the object.
        foreach (var peer in peers.Values)
        {
            peer.Hidden.Remove(obj);
            peer.Undrawn.Remove(obj);
            StopHiding(peer, obj);
        }
    }

    private void SpawnPlayerObject(NetworkClient client, ConnectionApprovalResponse response)
    {
        // The approval's template wins over the configured one. With neither, the client stays
        // connected without a player object.
        var template = response.PlayerTemplate ?? NetworkConfig.PlayerTemplate;
        if (template is null)
        {
            Log($"No player template is set; client {client.ClientId} has no player object");
            return;
        }
        try
        {
            var go = template.Instantiate(response.Position ?? default, response.Rotation ?? 0);
            // Thrown into the catch below, so a template without the component ends as a log line,
            // like a spawn that is refused.
            var obj = go.GetComponent<NetworkObject>() ?? throw new InvalidOperationException($"Player template {template.Name} has no NetworkObject.");
            Spawn(obj, client.ClientId, asPlayer: true);
        }
        catch (InvalidOperationException e)
        {
            Log($"Player object for client {client.ClientId} not spawned: {e.Message}");
        }
    }

    /// <summary>
    /// Writes the spawn of an object, with its current values, into the scratch writer. A <paramref name="hidden"/>
    /// spawn gives no place or pose: the object stands at the origin there until its samples are sent.
    /// </summary>
    private void WriteSpawn(NetworkObject obj, bool hidden)
    {
        // The order of fields here is the order ReceiveSpawn reads them in; change both together.
        // The body stays in the scratch writer for the caller to append.
        var body = BeginMessage();
        body.WriteVarUInt(obj.NetworkObjectId);
        body.WriteVarUInt(obj.OwnerClientId);
        // Bit 0 is the player flag and bit 1 the scene flag, so a scene object that is also a
        // player's gives 3, the highest value ReceiveSpawn accepts.
        body.WriteByte((byte)((obj.IsPlayerObject ? 1 : 0) | (obj.IsSceneObject ? 2 : 0)));
        if (obj.IsSceneObject) body.WriteString(obj.SceneId);
        else body.WriteVarUInt((uint)obj.TemplateId);
        body.WriteVector2(hidden ? System.Numerics.Vector2.Zero : obj.Transform.Position);
        body.WriteFloat(hidden ? 0 : obj.Transform.Rotation);
        body.WriteByte((byte)obj.Behaviours.Length);
        foreach (var b in obj.Behaviours)
        {
            // Two bytes are held for the length and patched once the state is written. With
            // lengthAt 20 and the body ending at 35, the size is 35 - 20 - 2 = 13.
            int lengthAt = body.Length;
            body.WriteUInt16Fixed(0);
            b.WriteState(body, hidden);
            int size = body.Length - lengthAt - 2;
            if (size > ushort.MaxValue) throw new InvalidOperationException($"{b.GetType().Name} on {obj} has more than 64 KB of state.");
            body.PatchUInt16(lengthAt, (ushort)size);
        }
    }

    /// <summary>
    /// With keepHere the phones are still told to destroy their copies, while the host's own object
    /// is only unregistered. A second call for the same object does nothing.
    /// </summary>
    internal void Despawn(NetworkObject obj, bool destroy, bool keepHere = false)
    {
        using var _ = World.Enter();
        if (!IsServer)
        {
            Log($"Only the host despawns {obj}; ignored");
            return;
        }
        if (!obj.IsSpawned) return;
        // Must come before the object is unregistered: FlushValues skips objects that are not
        // spawned, so its last changes would be lost.
        FlushValues();
        var body = BeginMessage();
        body.WriteVarUInt(obj.NetworkObjectId);
        body.WriteBool(destroy);
        Broadcast(MessageType.Despawn);
        DespawnLocally(obj, destroy && !keepHere);
    }

    private void DespawnLocally(NetworkObject obj, bool destroy)
    {
        // Handlers run while the object is still registered and can be found by id. Unregister
        // comes before Destroy, so a Despawn called during the destruction finds IsSpawned false
        // and returns.
        foreach (var b in obj.Behaviours) b.RaiseNetworkDespawn();
        Unregister(obj);
        if (destroy && !obj.GameObject.Destroyed) GameObject.Destroy(obj.GameObject);
    }

    /// <summary>The object was destroyed while spawned: the host despawns it everywhere, a client forgets it.</summary>
    internal void OnSpawnedObjectDestroyed(NetworkObject obj)
    {
        if (!IsListening) return;
        if (IsServer) Despawn(obj, destroy: true);
        else
        {
            // The host is not told and keeps its object; value or owner changes that arrive later
            // for this id are dropped as malformed, because FindSpawned no longer knows it.
            Log($"{obj} was destroyed on a client while still spawned");
            foreach (var b in obj.Behaviours) b.RaiseNetworkDespawn();
            Unregister(obj);
        }
    }

    /// <summary>On shutdown: objects from templates are destroyed, scene objects stay in the scene, unspawned.</summary>
    private void DespawnAllLocally()
    {
        // A copy, as DespawnLocally removes from spawnOrder while this loop runs. Newest go first,
        // and one that a handler has already despawned is passed over.
        var all = spawnOrder.ToArray();
        for (int i = all.Length - 1; i >= 0; i--)
        {
            var obj = all[i];
            if (!obj.IsSpawned) continue;
            DespawnLocally(obj, destroy: !obj.IsSceneObject);
            // Cleared only after the flag has decided whether to destroy. Left set, it would let a
            // later Spawn skip the template check.
            obj.IsSceneObject = false;
        }
        spawned.Clear();
        spawnOrder.Clear();
        sceneObjects.Clear();
    }

    internal void ChangeOwnership(NetworkObject obj, ulong owner)
    {
        using var _ = World.Enter();
        if (!IsServer) throw new InvalidOperationException($"Only the host changes the owner of {obj}.");
        if (!obj.IsSpawned) throw new InvalidOperationException($"{obj} is not spawned.");
        if (owner != ServerClientId && !clients.ContainsKey(owner)) throw new InvalidOperationException($"Client {owner} is not connected.");
        // Naming the present owner sends no message, resets no samples and raises no callback.
        if (owner == obj.OwnerClientId) return;
        FlushValues();
        var body = BeginMessage();
        body.WriteVarUInt(obj.NetworkObjectId);
        body.WriteVarUInt(owner);
        Broadcast(MessageType.OwnershipChange);
        SetOwner(obj, owner);
    }

    private void SetOwner(NetworkObject obj, ulong owner)
    {
        // Read before the owner changes, to compare with IsOwner afterwards. Where the object was
        // not owned here and still is not, neither callback is raised.
        bool wasMine = obj.IsOwner;
        if (clients.TryGetValue(obj.OwnerClientId, out var previous))
        {
            previous.OwnedObjects.Remove(obj);
            if (previous.PlayerObject == obj) previous.PlayerObject = null;
        }
        obj.OwnerClientId = owner;
        // An owner that is not in clients is accepted: the object gets its new OwnerClientId and
        // only the lists are left alone.
        if (clients.TryGetValue(owner, out var next))
        {
            next.OwnedObjects.Add(obj);
            if (obj.IsPlayerObject) next.PlayerObject = obj;
        }
        foreach (var b in obj.Behaviours)
        {
            if (b is NetworkSynchroniser s) s.ResetSamples();
            if (wasMine && !obj.IsOwner) b.RaiseLostOwnership();
            if (!wasMine && obj.IsOwner) b.RaiseGainedOwnership();
        }
    }

    private void ReceiveSpawn()
    {
        ulong id = reader.ReadVarUInt();
        ulong owner = reader.ReadVarUInt();
        byte flags = reader.ReadByte();
        if (flags > 3) throw new MalformedPacketException($"Bad spawn flags {flags}.");
        bool isPlayer = (flags & 1) != 0, isScene = (flags & 2) != 0;
        string? sceneId = isScene ? reader.ReadString() : null;
        int templateId = isScene ? -1 : (int)reader.ReadVarUInt(int.MaxValue);
        var position = reader.ReadVector2();
        float rotation = reader.ReadFloat();
        int behaviourCount = reader.ReadByte();
        // Checked before anything is instantiated, so a repeated spawn leaves no stray copy
        // behind.
        if (id == 0 || spawned.ContainsKey(id)) throw new MalformedPacketException($"Object id {id} is already spawned.");

        NetworkObject obj;
        bool created = false;
        if (isScene)
        {
            if (!sceneObjects.TryGetValue(sceneId!, out obj!) || obj.IsSpawned || obj.GameObject.Destroyed)
            {
                // Not treated as malformed: the message is given up here with its states unread,
                // and OnData goes on with the next one.
                Log($"Scene object {sceneId} is not in this phone's scene; its spawn is dropped");
                return;
            }
        }
        else
        {
            if (!NetworkConfig.Templates.TryGet(templateId, out var template))
                throw new MalformedPacketException($"Unknown template id {templateId}.");
            var go = template.Instantiate(position, rotation);
            obj = go.GetComponent<NetworkObject>() ?? throw new InvalidOperationException($"Template {template.Name} has no NetworkObject.");
            created = true;
        }
        try
        {
            obj.CollectBehaviours();
            if (obj.Behaviours.Length != behaviourCount)
                throw new MalformedPacketException($"{behaviourCount} behaviours sent, {obj.Behaviours.Length} on this phone.");
            // The states are read twice: once to check them all, then again from the same place to
            // apply them. A bad state is thus found before the object is moved or given any value.
            int start = reader.Position;
            ReadStates(obj, apply: false);
            reader.Seek(start);
            // Placed first, so a synchroniser's state (its newest sample, or its hiding) has the last word.
            obj.Transform.SetPositionAndRotation(position, rotation);
            ReadStates(obj, apply: true);
        }
        catch
        {
            // Only a copy made here is destroyed; a scene object stays in the scene. OnData logs
            // the rethrown exception.
            if (created) GameObject.Destroy(obj.GameObject);
            throw;
        }
        obj.IsSceneObject = isScene;
        // Set before Register, which files the object under this id.
        obj.NetworkObjectId = id;
        if (!isScene) obj.TemplateId = templateId;
        Register(obj, owner, isPlayer);
        if (isPlayer && owner == LocalClientId && LocalClient is not null) LocalClient.PlayerObject = obj;
        foreach (var b in obj.Behaviours) b.RaiseNetworkSpawn();
    }

    private void ReadStates(NetworkObject obj, bool apply)
    {
        foreach (var b in obj.Behaviours)
        {
            // Each state is read within the length WriteSpawn patched in, so a behaviour that
            // reads too little fails at its own state instead of shifting the ones after it.
            int outer = reader.Limit(reader.ReadUInt16Fixed());
            b.ReadState(reader, apply);
            reader.ExpectEnd();
            reader.EndLimit(outer);
        }
        reader.ExpectEnd();
    }

    /// <summary>
    /// Throwing makes OnData drop this one message and carry on with the rest of the packet.
    /// </summary>
    private NetworkObject FindSpawned(ulong id, string what) =>
        spawned.TryGetValue(id, out var obj) ? obj : throw new MalformedPacketException($"{what} for unknown object {id}.");

    private void ReceiveDespawn()
    {
        var obj = FindSpawned(reader.ReadVarUInt(), "Despawn");
        bool destroy = reader.ReadBool();
        reader.ExpectEnd();
        // A copy made from a template has no use here once the host is done with it.
        DespawnLocally(obj, destroy || !obj.IsSceneObject);
    }

    private void ReceiveOwnershipChange()
    {
        var obj = FindSpawned(reader.ReadVarUInt(), "Owner change");
        ulong owner = reader.ReadVarUInt();
        reader.ExpectEnd();
        SetOwner(obj, owner);
    }

    /// <summary>Checks the whole message first, so a bad one changes nothing, then applies it with notifications.</summary>
    private void ReceiveValueChanges()
    {
        var obj = FindSpawned(reader.ReadVarUInt(), "Value changes");
        int count = reader.ReadByte();
        int start = reader.Position;
        ReadChanges(obj, count, apply: false);
        reader.Seek(start);
        ReadChanges(obj, count, apply: true);
    }

    /// <summary>
    /// Each change is a behaviour index, a value index and the value, with no length, so an unknown
    /// index leaves the rest unreadable and fails the message. The count fits a byte because
    /// FlushValues starts a new message at 255.
    /// </summary>
    private void ReadChanges(NetworkObject obj, int count, bool apply)
    {
        for (int i = 0; i < count; i++)
        {
            int bi = reader.ReadByte(), vi = reader.ReadByte();
            if (bi >= obj.Behaviours.Length || vi >= obj.Behaviours[bi].Variables.Length)
                throw new MalformedPacketException($"No value {bi}.{vi} on {obj}.");
            obj.Behaviours[bi].Variables[vi].Read(reader, apply, notify: true);
        }
        // In the checking pass this catches leftover bytes before any value is applied.
        reader.ExpectEnd();
    }
}
