/*
 * Takes a phone from its first connection through approval to its departure. A client sends its
 * join request once connected; the host puts it to Decide, then admits or refuses it in Resolve,
 * at once or from CheckApprovals when the answer was left pending. Resolve sends the approval, the
 * spawned objects and an end mark, which the client takes in ReceiveApproved and
 * ReceiveSyncComplete. A peer's stage goes from AwaitingRequest through Pending to Synced, and
 * much of the code here acts on that stage.
 */
using System.Text;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

public sealed partial class NetworkManager
{
    void ITransportListener.OnConnected(ulong connectionId)
    {
        if (!IsListening) return;
        var peer = new RemotePeer(connectionId, Now);
        peers[connectionId] = peer;
        // The host only records the peer and waits for its request; CheckApprovals closes the
        // connection if none comes.
        if (IsServer) return;
        server = peer;
        var body = BeginMessage();
        body.WriteUInt16Fixed(NetworkConfig.ProtocolVersion);
        // Cut to the length the host accepts, since ReceiveConnectionRequest reads the blob under
        // the same limit.
        body.WriteBlob(NetworkConfig.ConnectionData.AsSpan(0, Math.Min(NetworkConfig.ConnectionData.Length, WireLimits.MaxConnectionData)));
        Append(peer, NetworkChannel.Reliable, MessageType.ConnectionRequest);
        SendBatches(peer);
    }

    void ITransportListener.OnDisconnected(ulong connectionId, DisconnectCause cause, ReadOnlySpan<byte> closingData)
    {
        if (!IsListening) return;
        if (IsServer)
        {
            // A peer turned away by Refuse has already left the table, so the end of its
            // connection does nothing more here.
            if (!peers.TryGetValue(connectionId, out var peer)) return;
            if (peer.State == RemotePeer.Stage.Synced) Log($"Client {peer.ClientId} left ({cause})");
            ClientLeft(peer);
            return;
        }
        // A client has one connection; before it is made, a failure concerns the attempt itself.
        if (server is not null && server.TransportId != connectionId) return;
        // The first byte is the close code and the rest the reason, as Close writes them. Reason
        // and code are stored before the callback is raised, so its handlers can read them.
        var code = closingData.Length > 0 ? (CloseCode)closingData[0] : 0;
        DisconnectReason = ReadReason(closingData, cause);
        SentAwayByHost = code is CloseCode.Refused or CloseCode.Kicked;
        // The host closing the game is "the host left"; anything else is this phone's own connection failing.
        ulong who = cause == DisconnectCause.Closed && code == CloseCode.HostShutdown ? ServerClientId : LocalClientId;
        Log(who == ServerClientId ? "The host closed the connection" : $"Connection lost ({cause}){(DisconnectReason.Length > 0 ? ": " + DisconnectReason : "")}");
        Raise(OnClientDisconnectCallback, who, nameof(OnClientDisconnectCallback));
        // Asked again because a handler of the callback may already have shut the game down.
        if (IsListening) StopLocal();
    }

    private string ReadReason(ReadOnlySpan<byte> closingData, DisconnectCause cause)
    {
        if (closingData.Length > 1)
        {
            try
            {
                // At most 512 bytes of text are read after the code byte. Closing data with only a
                // code has no text, and the cause supplies the words instead.
                return Encoding.UTF8.GetString(closingData[1..Math.Min(closingData.Length, 1 + 512)]);
            }
            catch (ArgumentException)
            {
                return "";
            }
        }
        return cause switch
        {
            DisconnectCause.ConnectFailed => "Could not reach the host",
            DisconnectCause.Timeout => "The connection timed out",
            _ => "",
        };
    }

    /// <summary>Runs the approval check for a join request that has just arrived.</summary>
    private void ReceiveConnectionRequest(RemotePeer peer)
    {
        // One request per connection: a second would replace the request and the id held for the
        // first.
        if (peer.State != RemotePeer.Stage.AwaitingRequest) throw new MalformedPacketException("A second join request on one connection.");
        ushort version = reader.ReadUInt16Fixed();
        byte[] payload = reader.ReadBlob(WireLimits.MaxConnectionData).ToArray();
        reader.ExpectEnd();
        if (version != NetworkConfig.ProtocolVersion)
        {
            Refuse(peer, $"Protocol version mismatch (host {NetworkConfig.ProtocolVersion}, client {version})");
            return;
        }
        // The id is chosen while this peer is still AwaitingRequest, and is held from the moment
        // the stage becomes Pending.
        peer.Request = new ConnectionApprovalRequest(payload, LowestFreeClientId());
        peer.Response = Decide(peer.Request);
        peer.State = RemotePeer.Stage.Pending;
        if (!peer.Response.Pending) Resolve(peer);
    }

    /// <summary>
    /// The id a new request gets: the lowest one no admitted client and no undecided request holds, so ids
    /// of departed clients come back and ids stay small (the game announces a client by the low byte of
    /// its id). A refused request gives its id back with its refusal.
    /// </summary>
    private ulong LowestFreeClientId()
    {
        for (ulong id = ServerClientId + 1; ; id++)
        {
            if (clients.ContainsKey(id)) continue;
            bool held = false;
            // Undecided requests are not among the clients yet, so their ids are looked for on the
            // peers. With the first and third ids admitted and the second held by a pending
            // request, a newcomer gets the fourth.
            foreach (var p in peers.Values)
                if (p.State == RemotePeer.Stage.Pending && p.Request?.ClientNetworkId == id) held = true;
            if (!held) return id;
        }
    }

    private ConnectionApprovalResponse Decide(ConnectionApprovalRequest request)
    {
        var response = new ConnectionApprovalResponse();
        if (!NetworkConfig.ConnectionApproval || ConnectionApprovalCallback is null)
        {
            response.Approved = response.CreatePlayerObject = true;
            return response;
        }
        try
        {
            ConnectionApprovalCallback(request, response);
        }
        catch (Exception e)
        {
            Log($"Connection approval for client {request.ClientNetworkId} failed: {e}");
            response.Approved = false;
            // The callback may have set Pending before it failed; left so, the phone would wait
            // for the timeout instead of being refused now.
            response.Pending = false;
            response.Reason = "The host could not check the request";
        }
        return response;
    }

    /// <summary>Pending answers that have been decided, and connections that never asked or were never answered.</summary>
    private void CheckApprovals()
    {
        if (peers.Count == 0) return;
        // Peers are only sorted into lists during the walk, because Refuse removes from this table
        // and Resolve runs game callbacks.
        foreach (var peer in peers.Values)
        {
            if (peer.State == RemotePeer.Stage.Synced) continue;
            // Tested before the timeout, so an answer that has been given counts even when it came
            // late.
            if (peer.State == RemotePeer.Stage.Pending && peer.Response is { Pending: false })
            {
                pendingResolved.Add(peer);
            }
            else if (Now - peer.ConnectedAt > NetworkConfig.ApprovalTimeout)
            {
                pendingExpired.Add(peer);
            }
        }
        foreach (var peer in pendingResolved) Resolve(peer);
        foreach (var peer in pendingExpired) Refuse(peer, "The join request was not answered in time");
        pendingResolved.Clear();
        pendingExpired.Clear();
        if (pendingHost is { Pending: false } hostResponse)
        {
            // Cleared first, so the same answer cannot admit the host a second time.
            pendingHost = null;
            AdmitLocalHost(hostResponse, announce: true);
        }
    }

    /// <summary>
    /// Working lists of CheckApprovals, emptied at its end and kept so that a call makes no new
    /// ones.
    /// </summary>
    private readonly List<RemotePeer> pendingResolved = [];
    private readonly List<RemotePeer> pendingExpired = [];
    /// <summary>
    /// The host's own undecided answer. It has no peer and so no timeout; null when nothing is
    /// awaited.
    /// </summary>
    private ConnectionApprovalResponse? pendingHost;

    /// <summary>
    /// Needs a request and an answer that is no longer pending. The order of the messages matters,
    /// as the client accepts the end mark only after its approval.
    /// </summary>
    private void Resolve(RemotePeer peer)
    {
        var response = peer.Response!;
        var request = peer.Request!;
        if (!response.Approved)
        {
            Log($"Refused client {request.ClientNetworkId}: {response.Reason}");
            Refuse(peer, response.Reason);
            return;
        }
        peer.ClientId = request.ClientNetworkId;
        var client = new NetworkClient(peer.ClientId);
        AddClient(client);

        // Approval, then everything already spawned (in spawn order, with current values), then the
        // player object as every phone sees it, then the end of the initial state.
        FlushValues();
        var body = BeginMessage();
        body.WriteVarUInt(peer.ClientId);
        body.WriteDouble(ServerTime.Time);
        Append(peer, NetworkChannel.Reliable, MessageType.ConnectionApproved);
        foreach (var obj in spawnOrder)
        {
            // Worked out once per object, so what the spawn message says and what the peer's
            // Hidden set records agree.
            bool hidden = HiddenFrom(peer, obj);
            WriteSpawn(obj, hidden);
            Append(peer, NetworkChannel.Reliable, MessageType.Spawn);
            if (hidden) peer.Hidden.Add(obj);
        }
        // Set after the loop and before the player spawns, so the player object reaches this phone
        // as it does the others and is not sent twice.
        peer.State = RemotePeer.Stage.Synced;
        if (response.CreatePlayerObject) SpawnPlayerObject(client, response);
        BeginMessage();
        Append(peer, NetworkChannel.Reliable, MessageType.SyncComplete);
        Raise(OnClientConnectedCallback, client.ClientId, nameof(OnClientConnectedCallback));
    }

    private void ApproveLocalHost()
    {
        var response = Decide(new ConnectionApprovalRequest(NetworkConfig.ConnectionData, ServerClientId));
        if (response.Pending)
        {
            pendingHost = response;
            return;
        }
        // The connected callback is raised for the host only when its answer came late, through
        // CheckApprovals.
        AdmitLocalHost(response, announce: false);
    }

    private void AdmitLocalHost(ConnectionApprovalResponse response, bool announce)
    {
        if (!response.Approved)
        {
            Log($"The host's own connection was refused: {response.Reason}");
            DisconnectReason = response.Reason;
            // A host refused by its own check cannot go on hosting, so the whole game stops.
            Shutdown(discardMessageQueue: true);
            return;
        }
        var client = new NetworkClient(ServerClientId);
        LocalClient = client;
        AddClient(client);
        if (response.CreatePlayerObject) SpawnPlayerObject(client, response);
        if (announce) Raise(OnClientConnectedCallback, ServerClientId, nameof(OnClientConnectedCallback));
    }

    /// <summary>
    /// The table, the list and the id list hold the same clients; change them only here and in
    /// RemoveClient, so they stay in step.
    /// </summary>
    private void AddClient(NetworkClient client)
    {
        clients[client.ClientId] = client;
        clientList.Add(client);
        clientIds.Add(client.ClientId);
    }

    private void RemoveClient(NetworkClient client)
    {
        clients.Remove(client.ClientId);
        clientList.Remove(client);
        clientIds.Remove(client.ClientId);
    }

    /// <summary>
    /// For peers not yet admitted: the peer is dropped at once, so ClientLeft never runs for it and
    /// no departure is raised.
    /// </summary>
    private void Refuse(RemotePeer peer, string reason)
    {
        Close(peer, CloseCode.Refused, reason);
        peers.Remove(peer.TransportId);
    }

    private void Close(RemotePeer peer, CloseCode code, string reason)
    {
        // One code byte, then the reason in UTF-8: "Full" makes 5 bytes.
        var data = new byte[1 + Encoding.UTF8.GetByteCount(reason)];
        data[0] = (byte)code;
        Encoding.UTF8.GetBytes(reason, data.AsSpan(1));
        Transport!.Disconnect(peer.TransportId, data);
    }

    /// <summary>A client is gone (left, dropped or sent away): tell the game, then clean up after it.</summary>
    private void ClientLeft(RemotePeer peer)
    {
        peers.Remove(peer.TransportId);
        if (peer.State != RemotePeer.Stage.Synced || !clients.TryGetValue(peer.ClientId, out var client)) return;
        // Raised before the clean-up, while the client is still listed and still has its objects.
        Raise(OnClientDisconnectCallback, client.ClientId, nameof(OnClientDisconnectCallback));
        RemoveClient(client);
        // Walks a copy, since changing owner or despawning can alter the list. An object may also
        // be gone by its turn, hence the check for spawned.
        foreach (var obj in client.OwnedObjects.ToArray())
        {
            if (!obj.IsSpawned) continue;
            // A player object is despawned even when it is marked to outlive its owner.
            if (obj.DontDestroyWithOwner && !obj.IsPlayerObject) ChangeOwnership(obj, ServerClientId);
            else Despawn(obj, destroy: true);
        }
        client.PlayerObject = null;
    }

    /// <summary>
    /// Peers before admission are passed over, as their client id is not set yet. The host has no
    /// peer of its own, so its id gives null.
    /// </summary>
    private RemotePeer? FindPeerOfClient(ulong clientId)
    {
        foreach (var p in peers.Values) if (p.State == RemotePeer.Stage.Synced && p.ClientId == clientId) return p;
        return null;
    }

    /// <summary>The join was answered: the local client id and the host's clock.</summary>
    private void ReceiveApproved()
    {
        if (LocalClient is not null) throw new MalformedPacketException("A second approval.");
        ulong id = reader.ReadVarUInt();
        double hostTime = reader.ReadDouble();
        reader.ExpectEnd();
        if (id == ServerClientId) throw new MalformedPacketException("Approved as the host's id.");
        LocalClientId = id;
        LocalClient = new NetworkClient(id);
        AddClient(LocalClient);
        // From here RouteRpc lets this phone send server calls, even before the initial state is
        // complete.
        server!.State = RemotePeer.Stage.Synced;
        server.ClientId = ServerClientId;
        // The host's time is already old by the trip here; the replies to later pings correct
        // that.
        clock.Start(hostTime, Now);
        IndexSceneObjects();
    }

    private void ReceiveSyncComplete()
    {
        reader.ExpectEnd();
        // Accepted once, and only after the approval. The spawns sent between the two have arrived
        // by now, so handlers of the connected callback find the initial objects.
        if (LocalClient is null || IsConnectedClient) throw new MalformedPacketException("Unexpected end of the initial state.");
        IsConnectedClient = true;
        Raise(OnClientConnectedCallback, LocalClientId, nameof(OnClientConnectedCallback));
    }
}
