using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

public sealed partial class NetworkManager
{
    /// <summary>Starts a message body in the scratch writer; <see cref="Append"/> or <see cref="Broadcast"/> sends it.</summary>
    private NetWriter BeginMessage()
    {
        scratch.Reset();
        return scratch;
    }

    /// <summary>Adds the scratch body as one message to a peer's batch, sending the batch first when it is full.</summary>
    private void Append(RemotePeer peer, NetworkChannel channel, MessageType type)
    {
        var batch = peer.Batch(channel);
        int limit = channel == NetworkChannel.Reliable ? WireLimits.BatchTarget : WireLimits.MaxSequencedPacket;
        if (batch.Length > PacketCheck.Size && batch.Length + scratch.Length + 6 > limit) SendBatch(peer, channel);
        if (batch.Length == 0) batch.WriteUInt32Fixed(0);
        peer.LastMessageAt[(int)channel] = batch.Length;
        batch.WriteByte((byte)type);
        batch.WriteVarUInt((uint)scratch.Length);
        batch.WriteBytes(scratch.Span);
    }

    /// <summary>Sends the scratch body to every admitted, up-to-date client.</summary>
    private void Broadcast(MessageType type)
    {
        foreach (var peer in peers.Values)
            if (peer.State == RemotePeer.Stage.Synced) Append(peer, NetworkChannel.Reliable, type);
    }

    private void SendBatch(RemotePeer peer, NetworkChannel channel)
    {
        var batch = peer.Batch(channel);
        if (batch.Length <= PacketCheck.Size) return;
        EndAtPacketEnd(batch, peer.LastMessageAt[(int)channel]);
        PacketCheck.Seal(batch);
        Transport!.Send(peer.TransportId, batch.Span, channel);
        batch.Reset();
    }

    /// <summary>
    /// A message's type byte with this bit set has no length after it: it runs to the end of the packet, as
    /// the last message of a batch does.
    /// </summary>
    internal const byte RunsToEnd = 0x80;

    private static void EndAtPacketEnd(NetWriter batch, int at)
    {
        // The length is a varint after the type byte: its bytes but the last have the top bit set.
        int lengthBytes = 1;
        while ((batch.Buffer[at + lengthBytes] & 0x80) != 0) lengthBytes++;
        batch.PatchByte(at, (byte)(batch.Buffer[at] | RunsToEnd));
        batch.Remove(at + 1, lengthBytes);
    }

    private void SendBatches(RemotePeer peer)
    {
        if (!IsServer) JoinUnreliable(peer);
        SendBatch(peer, NetworkChannel.Reliable);
        SendBatch(peer, NetworkChannel.Sequenced);
        SendBatch(peer, NetworkChannel.Unreliable);
    }

    /// <summary>
    /// A phone's samples and ping go with its calls when both leave in one frame: one packet instead of two.
    /// Reliable delivery costs them nothing but a resend on loss, and the host takes them from any channel
    /// (it drops a sample older than the newest it holds).
    /// </summary>
    private static void JoinUnreliable(RemotePeer peer)
    {
        var calls = peer.Reliable;
        var rest = peer.Unreliable;
        if (calls.Length <= PacketCheck.Size || rest.Length <= PacketCheck.Size) return;
        if (calls.Length + rest.Length - PacketCheck.Size > WireLimits.BatchTarget) return;
        int at = calls.Length + peer.LastMessageAt[(int)NetworkChannel.Unreliable] - PacketCheck.Size;
        calls.WriteBytes(rest.Span[PacketCheck.Size..]);
        peer.LastMessageAt[(int)NetworkChannel.Reliable] = at;
        rest.Reset();
    }

    private void FlushAll()
    {
        FlushValues();
        foreach (var peer in peers.Values) SendBatches(peer);
        Transport?.Flush();
    }

    internal void QueueDirty(NetworkVariableBase variable) => dirty.Add(variable);

    /// <summary>
    /// Sends every changed value, in the order the values were first changed, as one message per run of
    /// values of one object. Runs before any other reliable message is queued, so phones see changes and
    /// calls in the order the host made them.
    /// </summary>
    private void FlushValues()
    {
        if (dirty.Count == 0) return;
        NetworkObject? current = null;
        int countAt = 0, count = 0;
        NetWriter? body = null;
        foreach (var v in dirty)
        {
            if (!v.IsDirty) continue;
            v.IsDirty = false;
            var obj = v.Behaviour?.NetworkObject;
            if (obj is null || !obj.IsSpawned) continue;
            if (obj != current || count == 255)
            {
                if (count > 0) EndValueMessage(body!, countAt, count);
                current = obj;
                body = BeginMessage();
                body.WriteVarUInt(obj.NetworkObjectId);
                countAt = body.ReserveByte();
                count = 0;
            }
            body!.WriteByte(v.Behaviour!.BehaviourIndex);
            body.WriteByte(v.Index);
            v.Write(body);
            count++;
        }
        if (count > 0) EndValueMessage(body!, countAt, count);
        dirty.Clear();
    }

    private void EndValueMessage(NetWriter body, int countAt, int count)
    {
        body.PatchByte(countAt, (byte)count);
        Broadcast(MessageType.ValueChanges);
    }

    void ITransportListener.OnData(ulong connectionId, ReadOnlySpan<byte> data, NetworkChannel channel)
    {
        if (!IsListening || !peers.TryGetValue(connectionId, out var peer)) return;
        if (peer.KickReason is not null) return;
        if (data.Length > WireLimits.MaxPacket)
        {
            Log($"Dropped a packet of {data.Length} bytes from {peer}: too large");
            Count(peer);
            return;
        }
        if (!PacketCheck.Verify(data))
        {
            Log($"Dropped a damaged packet of {data.Length} bytes from {peer}");
            Count(peer);
            return;
        }
        if (receiveBuffer.Length < data.Length) receiveBuffer = new byte[Math.Max(data.Length, receiveBuffer.Length * 2)];
        data.CopyTo(receiveBuffer);
        reader.Reset(receiveBuffer, PacketCheck.Size, data.Length - PacketCheck.Size);
        while (reader.Remaining > 0 && IsListening && peers.ContainsKey(connectionId) && peer.KickReason is null)
        {
            MessageType type;
            int outer;
            try
            {
                byte head = reader.ReadByte();
                type = (MessageType)(head & ~RunsToEnd);
                outer = reader.Limit((head & RunsToEnd) != 0 ? reader.Remaining : reader.ReadLength(reader.Remaining));
            }
            catch (MalformedPacketException e)
            {
                Log($"Dropped the rest of a packet from {peer}: {e.Message}");
                if (IsServer) Count(peer);
                return;
            }
            try
            {
                Handle(peer, type, channel);
            }
            catch (MalformedPacketException e)
            {
                Log($"Dropped a malformed {type} message from {peer}: {e.Message}");
                if (IsServer) Count(peer);
            }
            catch (Exception e)
            {
                Log($"Handling a {type} message from {peer} failed: {e}");
            }
            reader.EndLimit(outer);
        }
    }

    private void Handle(RemotePeer peer, MessageType type, NetworkChannel channel)
    {
        bool synced = peer.State == RemotePeer.Stage.Synced;
        if (channel == NetworkChannel.Sequenced && type != MessageType.Samples && type != MessageType.Ping && type != MessageType.Pong)
            throw new MalformedPacketException($"{type} arrived on the sequenced channel.");
        if (channel == NetworkChannel.Unreliable && (!IsServer || (type != MessageType.Samples && type != MessageType.Ping)))
            throw new MalformedPacketException($"{type} arrived on the unreliable channel.");
        if (IsServer)
        {
            switch (type)
            {
                case MessageType.ConnectionRequest: ReceiveConnectionRequest(peer); return;
                case MessageType.ServerRpc when synced: ReceiveServerRpc(peer); return;
                case MessageType.Ping when synced: ReceivePing(peer); return;
                case MessageType.Samples when synced: ReceiveSamples(peer); return;
            }
        }
        else
        {
            bool approved = LocalClient is not null;
            switch (type)
            {
                case MessageType.ConnectionApproved: ReceiveApproved(); return;
                case MessageType.SyncComplete: ReceiveSyncComplete(); return;
                case MessageType.Spawn when approved: ReceiveSpawn(); return;
                case MessageType.Despawn when approved: ReceiveDespawn(); return;
                case MessageType.ValueChanges when approved: ReceiveValueChanges(); return;
                case MessageType.ClientRpc when approved: ReceiveClientRpc(); return;
                case MessageType.OwnershipChange when approved: ReceiveOwnershipChange(); return;
                case MessageType.Pong when approved: ReceivePong(); return;
                case MessageType.Samples when approved: ReceiveSamples(peer); return;
                // Samples travel apart from the reliable channel and may overtake the approval; newer ones follow.
                case MessageType.Samples: return;
                case MessageType.Correction when approved: ReceiveCorrection(); return;
            }
        }
        throw new MalformedPacketException($"Unexpected message {(byte)type} here.");
    }
}
