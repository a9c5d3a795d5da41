using Dunmarrow.Netcode.Components;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

public sealed partial class NetworkManager
{
    /// <summary>Ticks a changed sample is repeated for, so one lost packet does not lose the change.</summary>
    private const int RepeatTicks = 3;

    /// <summary>An unchanged sample is still sent about once a second, for late joiners and lost packets.</summary>
    private const int KeepAliveTicks = 30;

    /// <summary>Room kept free in a sample message for one more entry.</summary>
    private const int EntryRoom = 400;

    private readonly List<NetworkSynchroniser> synchronisers = [];
    private readonly List<NetworkSynchroniser> toSend = [];
    private float syncAccumulator;
    private int syncTick;

    private void ResetSync()
    {
        synchronisers.Clear();
        toSend.Clear();
        syncAccumulator = 0;
        syncTick = 0;
        ResetClock();
    }

    /// <summary>At the sync rate: owners take samples, then each peer gets what it does not own.</summary>
    private void SendSamples(float dt)
    {
        foreach (var s in synchronisers) if (s.IsOwner) s.Observe();
        float interval = 1f / Math.Max(1, NetworkConfig.SyncRate);
        syncAccumulator += dt;
        if (syncAccumulator < interval) return;
        syncAccumulator = syncAccumulator >= 2 * interval ? 0 : syncAccumulator - interval;
        syncTick++;
        double now = ServerTime.Time;
        toSend.Clear();
        foreach (var s in synchronisers)
        {
            if (s.IsOwner && s.Capture())
            {
                s.HasLatest = true;
                s.LatestStamp = now;
                s.LastChangeTick = syncTick;
            }
            if (!s.HasLatest || (!IsServer && !s.IsOwner)) continue;
            if (syncTick - s.LastChangeTick < RepeatTicks || syncTick - s.LastSentTick >= KeepAliveTicks)
            {
                s.LastSentTick = syncTick;
                toSend.Add(s);
            }
        }
        if (toSend.Count == 0) return;
        if (IsServer)
        {
            foreach (var peer in peers.Values)
                if (peer.State == RemotePeer.Stage.Synced) WriteSamples(peer, now, peer.ClientId);
        }
        else if (server is { State: RemotePeer.Stage.Synced })
        {
            WriteSamples(server, now, ulong.MaxValue);
        }
    }

    private void WriteSamples(RemotePeer peer, double now, ulong skipOwner)
    {
        var body = BeginMessage();
        body.WriteFloat((float)now);
        int empty = body.Length;
        foreach (var s in toSend)
        {
            if (s.OwnerClientId == skipOwner) continue;
            if (body.Length + EntryRoom > WireLimits.MaxSequencedPacket - 16)
            {
                Append(peer, NetworkChannel.Sequenced, MessageType.Samples);
                body = BeginMessage();
                body.WriteFloat((float)now);
            }
            body.WriteVarUInt(s.NetworkObjectId);
            body.WriteByte(s.BehaviourIndex);
            body.WriteByte((byte)Math.Clamp((now - s.LatestStamp) / 0.002, 0, 255));
            int lengthAt = body.ReserveByte();
            s.WriteLatest(body);
            body.PatchByte(lengthAt, (byte)Math.Min(255, body.Length - lengthAt - 1));
        }
        if (body.Length > empty) Append(peer, NetworkChannel.Sequenced, MessageType.Samples);
    }

    private void ReceiveSamples(RemotePeer peer)
    {
        double batchTime = reader.ReadFloat();
        if (!double.IsFinite(batchTime)) throw new MalformedPacketException("Sample time is not a number.");
        while (reader.Remaining > 0)
        {
            ulong id = reader.ReadVarUInt();
            int bi = reader.ReadByte();
            double stamp = batchTime - reader.ReadByte() * 0.002;
            int outer = reader.Limit(reader.ReadByte());
            if (spawned.TryGetValue(id, out var obj) && bi < obj.Behaviours.Length && obj.Behaviours[bi] is NetworkSynchroniser s && !s.IsOwner)
            {
                if (IsServer && obj.OwnerClientId != peer.ClientId)
                {
                    Log($"Refused samples for {obj} from client {peer.ClientId}, which does not own it");
                }
                else
                {
                    s.ReadSample(reader, stamp);
                    reader.ExpectEnd();
                    if (IsServer) s.LastChangeTick = syncTick;
                }
            }
            reader.EndLimit(outer);
        }
    }

    /// <summary>Shows every synchronised object this phone does not own as it was a little while ago.</summary>
    private void ApplySamples()
    {
        if (synchronisers.Count == 0) return;
        double renderTime = ServerTime.Time - NetworkConfig.InterpolationDelay;
        foreach (var s in synchronisers)
            if (!s.IsOwner) s.Apply(renderTime);
    }
}
