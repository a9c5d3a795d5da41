using Dunmarrow.Netcode.Components;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

public sealed partial class NetworkManager
{
    /// <summary>Room kept free in a sample message for one more entry.</summary>
    private const int EntryRoom = 400;

    private readonly SampleScheduler samples = new();

    private void ResetSync()
    {
        samples.Reset();
        clock.Reset();
    }

    /// <summary>At the sync rate: owners take samples, then each peer gets what it does not own.</summary>
    private void SendSamples(float dt)
    {
        double now = ServerTime.Time;
        var due = samples.Advance(dt, NetworkConfig.SyncRate, now, relay: IsServer);
        if (due.Count == 0) return;
        if (IsServer)
        {
            foreach (var peer in peers.Values)
                if (peer.State == RemotePeer.Stage.Synced) WriteSamples(peer, due, now, peer.ClientId);
        }
        else if (server is { State: RemotePeer.Stage.Synced })
        {
            WriteSamples(server, due, now, ulong.MaxValue);
        }
    }

    private void WriteSamples(RemotePeer peer, IReadOnlyList<NetworkSynchroniser> due, double now, ulong skipOwner)
    {
        var body = BeginMessage();
        body.WriteFloat((float)now);
        int empty = body.Length;
        // By index: walking the list through its interface would allocate an enumerator each tick.
        for (int i = 0; i < due.Count; i++)
        {
            var s = due[i];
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
                    if (IsServer) samples.Received(s);
                }
            }
            reader.EndLimit(outer);
        }
    }

    /// <summary>Shows every synchronised object this phone does not own as it was a little while ago.</summary>
    private void ApplySamples()
    {
        if (samples.All.Count == 0) return;
        samples.Apply(ServerTime.Time - NetworkConfig.InterpolationDelay);
    }
}
