/*
 * Routes remote calls out of this phone and runs those that arrive. RouteRpc decides whether a
 * call runs here, is sent, both or neither; when it is sent, the header is already written and the
 * message stays open until EndRpc queues it. Received calls are resolved by ReadCallTarget and run
 * by the call's invoker, with the incoming fields set around it.
 */
using System.Runtime.InteropServices;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

public sealed partial class NetworkManager
{
    private NetworkBehaviour? incomingTarget;
    private RpcMethod? incomingRpc;
    private ulong? incomingSender;

    /// <summary>The client whose server call is running: the sender of a received call, else this phone.</summary>
    public ulong CurrentRpcSender => incomingSender ?? LocalClientId;

    /// <summary>Decides where a call goes from this phone, and starts its message when it is sent.</summary>
    internal RpcRoute RouteRpc(NetworkBehaviour target, RpcMethod rpc)
    {
        if (rpc.Kind == RpcKind.Server)
        {
            if (IsServer) return RpcRoute.Run;
            if (!MaySend(rpc, target.NetworkObject!, LocalClientId))
            {
                Log($"{rpc} refused here: only {Describe(rpc.Sender)} may send it");
                return RpcRoute.Drop;
            }
            if (server is not { State: RemotePeer.Stage.Synced })
            {
                Log($"{rpc} called before this phone was admitted; dropped");
                return RpcRoute.Drop;
            }
        }
        else
        {
            if (incomingTarget == target && incomingRpc == rpc)
            {
                // The mark is spent on its first match, so the same call made again from inside
                // the running body is routed as a new one.
                incomingTarget = null;
                incomingRpc = null;
                return RpcRoute.Run;
            }
            if (!IsServer)
            {
                Log($"{rpc} called on a client; only the host sends client calls");
                return RpcRoute.Drop;
            }
        }
        // Flushed before the message begins, so values changed before the call go out ahead of it.
        FlushValues();
        var body = BeginMessage();
        body.WriteVarUInt(target.NetworkObjectId);
        body.WriteByte(target.BehaviourIndex);
        body.WriteByte(rpc.Id);
        return rpc.Kind == RpcKind.Server ? RpcRoute.Send : RpcRoute.Send | RpcRoute.Run;
    }

    /// <summary>
    /// Closes the message RouteRpc began, so it may follow only a route with Send; for a server
    /// call RouteRpc has then checked that the server peer exists.
    /// </summary>
    internal void EndRpc(RpcKind kind)
    {
        if (kind == RpcKind.Server) Append(server!, NetworkChannel.Reliable, MessageType.ServerRpc);
        else Broadcast(MessageType.ClientRpc);
    }

    /// <summary>
    /// A sender rule other than the first two falls through to host only, the strictest.
    /// </summary>
    private static bool MaySend(RpcMethod rpc, NetworkObject obj, ulong sender) => rpc.Sender switch
    {
        Sender.Anyone => true,
        Sender.Owner => obj.OwnerClientId == sender,
        _ => sender == ServerClientId,
    };

    private static string Describe(Sender sender) => sender switch
    {
        Sender.Anyone => "any phone",
        Sender.Owner => "the object's owner",
        _ => "the host",
    };

    /// <summary>The target of a call; <paramref name="peer"/> is the sender, null for the host, named only when refused.</summary>
    private (NetworkBehaviour, RpcMethod) ReadCallTarget(RpcKind kind, RemotePeer? peer)
    {
        string From() => peer?.ToString() ?? "the host";
        ulong id = reader.ReadVarUInt();
        int bi = reader.ReadByte();
        byte rpcId = reader.ReadByte();
        if (!spawned.TryGetValue(id, out var obj))
            throw new MalformedPacketException($"Call for object {id}, which is not spawned (despawned or unknown), from {From()}.");
        if (bi >= obj.Behaviours.Length) throw new MalformedPacketException($"No behaviour {bi} on {obj}.");
        var target = obj.Behaviours[bi];
        var rpc = target.Layout.Find(rpcId);
        // The kind must match too, or a client could start a client call on the host by its id.
        if (rpc is null || rpc.Kind != kind) throw new MalformedPacketException($"No {kind} call {rpcId} on {target.GetType().Name}.");
        return (target, rpc);
    }

    private void ReceiveServerRpc(RemotePeer peer)
    {
        var (target, rpc) = ReadCallTarget(RpcKind.Server, peer);
        if (!MaySend(rpc, target.NetworkObject!, peer.ClientId))
        {
            Log($"Refused {rpc} on {target.NetworkObject} from client {peer.ClientId}: only {Describe(rpc.Sender)} may send it");
            Count(peer);
            return;
        }
        // The budget is a struct, so it is taken by reference and spent in place; a copy would
        // lose the count. At 2 a second it holds 4: four calls pass at once, a fifth is refused,
        // and one more passes half a second later.
        ref var budget = ref CollectionsMarshal.GetValueRefOrAddDefault(peer.Budgets, rpc, out bool known);
        if (!known) budget = new CallBudget(rpc.PerSecond, Now);
        if (!budget.Take(Now))
        {
            Refuse(peer.ClientId, $"{rpc} beyond {rpc.PerSecond:0.#} a second");
            return;
        }
        incomingSender = peer.ClientId;
        try
        {
            rpc.Invoker.Invoke(target, reader);
        }
        finally
        {
            incomingSender = null;
        }
    }

    private void ReceiveClientRpc()
    {
        var (target, rpc) = ReadCallTarget(RpcKind.Client, null);
        incomingTarget = target;
        incomingRpc = rpc;
        try
        {
            rpc.Invoker.Invoke(target, reader);
        }
        finally
        {
            // Cleared here in case the invoker failed before RouteRpc spent the mark; a stale one
            // would let a later local call run instead of being dropped.
            incomingTarget = null;
            incomingRpc = null;
        }
    }
}
