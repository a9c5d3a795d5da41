using Dunmarrow.Netcode.Transports;

namespace Dunmarrow.Netcode;

public sealed partial class NetworkManager
{
    /// <summary>How long the address of a client sent away for its refusals is not heard at all.</summary>
    public const float MisbehaviourBlockSeconds = 30;

    private bool kickPending;

    /// <summary>
    /// The host refused something client <paramref name="clientId"/> sent (the game's checks of a soldier's
    /// own calls report here too): logged, counted, and past <see cref="NetworkConfig.MaxRefusals"/> within
    /// <see cref="NetworkConfig.RefusalWindow"/> the client is sent away with a reason.
    /// </summary>
    public void Refuse(ulong clientId, string what)
    {
        if (!IsServer) return;
        Log($"Refused {what} from client {clientId}");
        if (FindPeerOfClient(clientId) is { } peer) Count(peer);
    }

    /// <summary>Refusals counted against a client so far (host only).</summary>
    public long RefusalsOf(ulong clientId) => FindPeerOfClient(clientId)?.Refusals.Total ?? 0;

    private void Count(RemotePeer peer)
    {
        if (!IsServer || peer.KickReason is not null) return;
        if (!peer.Refusals.Add(Now, NetworkConfig.RefusalWindow, NetworkConfig.MaxRefusals)) return;
        peer.KickReason = NetworkConfig.RefusalsReason;
        kickPending = true;
    }

    /// <summary>
    /// Sends away the clients that went past their refusals. Runs between messages, never inside a call,
    /// so no handler sees its own object despawned under it.
    /// </summary>
    private void SendAwayMisbehaving()
    {
        if (!kickPending) return;
        kickPending = false;
        foreach (var peer in peers.Values.ToArray())
        {
            if (peer.KickReason is not { } reason) continue;
            Log($"Sent {peer} away after {peer.Refusals.Total} refusals: {reason}");
            (Transport as IBlocksAddresses)?.Block(peer.TransportId, MisbehaviourBlockSeconds);
            if (peer.State == RemotePeer.Stage.Synced) DisconnectClient(peer.ClientId, reason);
            else Refuse(peer, reason);
        }
    }
}
