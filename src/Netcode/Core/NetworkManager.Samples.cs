using Dunmarrow.Netcode.Components;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

public sealed partial class NetworkManager
{
    /// <summary>An entry's bytes before its sample: the object id, head, age and length at their longest.</summary>
    private const int EntryHeadRoom = 10 + 2 + 3;

    private readonly NetWriter entry = new(64);

    private readonly SampleScheduler samples = new();

    /// <summary>On the host, which phones get which objects' samples; null sends every phone everything.</summary>
    public ISampleInterest? Interest { get; set; }

    /// <summary>
    /// The host's samples keep their order, as a hide entry must not be overtaken by an older sample; a
    /// phone's own may come in any order, as the host drops one older than the newest it holds.
    /// </summary>
    private NetworkChannel SampleChannel => IsServer ? NetworkChannel.Sequenced : NetworkChannel.Unreliable;

    private void ResetSync()
    {
        samples.Reset();
        clock.Reset();
    }

    /// <summary>At the sync rate: owners take samples, then each peer gets what it does not own (and, on the host, wants).</summary>
    private void SendSamples(float dt)
    {
        double now = ServerTime.Time;
        int tick = samples.Tick;
        var due = samples.Advance(dt, NetworkConfig.SyncRate, now, relay: IsServer);
        if (samples.Tick == tick) return;
        if (!IsServer) SendPing();
        if (IsServer)
        {
            foreach (var peer in peers.Values)
            {
                if (peer.State != RemotePeer.Stage.Synced) continue;
                if (Interest is null) WriteSamples(peer, due, now, peer.ClientId);
                else WriteWantedSamples(peer, now);
            }
        }
        else if (server is { State: RemotePeer.Stage.Synced } && due.Count > 0)
        {
            WriteSamples(server, due, now, ulong.MaxValue);
        }
    }

    private void WriteSamples(RemotePeer peer, IReadOnlyList<NetworkSynchroniser> due, double now, ulong skipOwner)
    {
        var body = BeginSamples(now);
        // By index: walking the list through its interface would allocate an enumerator each tick.
        for (int i = 0; i < due.Count; i++)
        {
            var s = due[i];
            if (s.OwnerClientId == skipOwner) continue;
            body = WriteEntry(peer, body, s, now);
        }
        EndSamples(peer, body);
    }

    /// <summary>
    /// The samples due this tick of the objects this phone wants, those it does not draw at the lower rate.
    /// An object it stops wanting is hidden there (the entry is repeated a few ticks against loss); one it
    /// wants again, or comes to draw, gets its newest samples at once, not at their next change.
    /// </summary>
    private void WriteWantedSamples(RemotePeer peer, double now)
    {
        var body = BeginSamples(now);
        var all = samples.All;
        NetworkObject? asked = null;
        var want = SampleWant.None;
        bool fresh = false;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s.OwnerClientId == peer.ClientId) continue;
            var obj = s.NetworkObject!;
            // A soldier's synchronisers sit side by side: one question per object.
            if (obj != asked)
            {
                asked = obj;
                want = Want(peer.ClientId, obj);
                fresh = Note(peer, obj, want);
            }
            if (want == SampleWant.None || !s.HasLatest) continue;
            bool due = want == SampleWant.Drawn ? s.LastSentTick == samples.Tick : samples.DueUndrawn(s);
            if (fresh || due) body = WriteEntry(peer, body, s, now);
        }
        for (int i = peer.Hiding.Count - 1; i >= 0; i--)
        {
            var (obj, left) = peer.Hiding[i];
            body = WriteHide(peer, body, obj, now);
            if (left <= 1) peer.Hiding.RemoveAt(i);
            else peer.Hiding[i] = (obj, left - 1);
        }
        EndSamples(peer, body);
    }

    /// <summary>Keeps what the phone was last told of the object; true when it is to get its newest samples at once.</summary>
    private static bool Note(RemotePeer peer, NetworkObject obj, SampleWant want)
    {
        if (want == SampleWant.None)
        {
            peer.Undrawn.Remove(obj);
            Hide(peer, obj);
            return false;
        }
        bool fresh = peer.Hidden.Remove(obj);
        if (fresh) StopHiding(peer, obj);
        if (want == SampleWant.Undrawn) peer.Undrawn.Add(obj);
        else fresh |= peer.Undrawn.Remove(obj);
        return fresh;
    }

    private static void Hide(RemotePeer peer, NetworkObject obj)
    {
        if (peer.Hidden.Add(obj)) peer.Hiding.Add((obj, SampleScheduler.RepeatTicks));
    }

    private static void StopHiding(RemotePeer peer, NetworkObject obj)
    {
        for (int i = peer.Hiding.Count - 1; i >= 0; i--)
            if (peer.Hiding[i].Obj == obj) peer.Hiding.RemoveAt(i);
    }

    /// <summary>An entry with no behaviour: the phone puts the object out of the way until its samples come again.</summary>
    private NetWriter WriteHide(RemotePeer peer, NetWriter body, NetworkObject obj, double now)
    {
        if (body.Length + 8 > WireLimits.MaxSequencedPacket - 16)
        {
            Append(peer, SampleChannel, MessageType.Samples);
            body = BeginSamples(now);
        }
        body.WriteVarUInt(obj.NetworkObjectId);
        body.WriteByte(HideEntry);
        lastHeadAt = -1;
        return body;
    }

    /// <summary>
    /// An entry's head byte: the behaviour index, with the top bit set when an age byte follows (a sample
    /// taken before the message's time, as a relayed one is) and the next bit when the next entry is of the
    /// same object, which then starts at its head: a soldier's synchronisers go side by side under one id.
    /// The index <see cref="HideEntry"/> is a hide entry, which has nothing after its head.
    /// </summary>
    private const byte AgeFollows = 0x80;

    private const byte SameObjectNext = 0x40;

    /// <summary>The behaviour index of a hide entry.</summary>
    internal const byte HideEntry = 0x3F;

    /// <summary>Where the message's last entry has its head byte, and whose it is; -1 after a hide entry or none.</summary>
    private int lastHeadAt = -1;

    private ulong lastEntryId;

    /// <summary>Seconds an age byte counts in.</summary>
    private const double AgeUnit = 0.002;

    private bool Wants(ulong observer, NetworkObject subject) => Want(observer, subject) != SampleWant.None;

    private SampleWant Want(ulong observer, NetworkObject subject)
    {
        try
        {
            return Interest!.Want(observer, subject);
        }
        catch (Exception e)
        {
            // A fault in the game's rule must not hide a soldier: he is sent as if there were no rule.
            Log($"Sample interest for {subject} failed: {e.Message}");
            return SampleWant.Drawn;
        }
    }

    private NetWriter BeginSamples(double now)
    {
        var body = BeginMessage();
        SampleTime.Write(body, now);
        lastHeadAt = -1;
        return body;
    }

    private NetWriter WriteEntry(RemotePeer peer, NetWriter body, NetworkSynchroniser s, double now)
    {
        // Written apart first, so its length is known: a varint up front, and a message never outgrows a datagram.
        entry.Reset();
        s.WriteLatest(entry);
        if (body.Length + entry.Length + EntryHeadRoom > WireLimits.MaxSequencedPacket - 16)
        {
            Append(peer, SampleChannel, MessageType.Samples);
            body = BeginSamples(now);
        }
        if (lastHeadAt >= 0 && lastEntryId == s.NetworkObjectId) body.PatchByte(lastHeadAt, (byte)(body.Buffer[lastHeadAt] | SameObjectNext));
        else body.WriteVarUInt(s.NetworkObjectId);
        lastHeadAt = body.Length;
        lastEntryId = s.NetworkObjectId;
        var age = (byte)Math.Clamp((now - s.LatestStamp) / AgeUnit, 0, 255);
        if (age == 0) body.WriteByte(s.BehaviourIndex);
        else
        {
            body.WriteByte((byte)(s.BehaviourIndex | AgeFollows));
            body.WriteByte(age);
        }
        // A phone's entries are of its own objects, which the host knows, so they go without a length.
        if (IsServer) body.WriteVarUInt((uint)entry.Length);
        body.WriteBytes(entry.Span);
        return body;
    }

    private void EndSamples(RemotePeer peer, NetWriter body)
    {
        if (body.Length > SampleTime.Size) Append(peer, SampleChannel, MessageType.Samples);
    }

    private void ReceiveSamples(RemotePeer peer)
    {
        double batchTime = SampleTime.Read(reader, ServerTime.Time);
        // Stale or from the future: nothing in it is to be taken, and the rest of the datagram goes on.
        if (double.IsNaN(batchTime)) return;
        ulong id = 0;
        bool same = false;
        while (reader.Remaining > 0)
        {
            if (!same) id = reader.ReadVarUInt();
            int head = reader.ReadByte();
            same = (head & SameObjectNext) != 0;
            int bi = head & ~(AgeFollows | SameObjectNext);
            if (bi == HideEntry)
            {
                if (head != HideEntry) throw new MalformedPacketException("A hide entry has nothing after its head.");
                if (IsServer) throw new MalformedPacketException("Only the host hides objects.");
                if (spawned.TryGetValue(id, out var hidden)) HideLocally(hidden, batchTime);
                continue;
            }
            double stamp = (head & AgeFollows) != 0 ? batchTime - reader.ReadByte() * AgeUnit : batchTime;
            if (IsServer)
            {
                if (!ReadOwnersEntry(peer, id, bi, stamp)) return;
                continue;
            }
            int outer = reader.Limit(reader.ReadLength(WireLimits.MaxSequencedPacket));
            if (spawned.TryGetValue(id, out var obj) && bi < obj.Behaviours.Length && obj.Behaviours[bi] is NetworkSynchroniser s && !s.IsOwner)
            {
                s.ReadSample(reader, stamp);
                reader.ExpectEnd();
            }
            reader.EndLimit(outer);
        }
    }

    /// <summary>
    /// On the host, an entry from a client owner, which has no length: it is read as its synchroniser reads
    /// it. One that cannot be read (an object gone meanwhile, or not the sender's) ends the message; false then.
    /// </summary>
    private bool ReadOwnersEntry(RemotePeer peer, ulong id, int bi, double stamp)
    {
        if (!spawned.TryGetValue(id, out var obj) || bi >= obj.Behaviours.Length || obj.Behaviours[bi] is not NetworkSynchroniser s) return false;
        if (obj.OwnerClientId != peer.ClientId)
        {
            Log($"Refused samples for {obj} from client {peer.ClientId}, which does not own it");
            Count(peer);
            return false;
        }
        if (s.ReadSample(reader, stamp)) samples.Received(s);
        else Correct(peer, s);
        return true;
    }

    private static void HideLocally(NetworkObject obj, double stamp)
    {
        foreach (var b in obj.Behaviours)
            if (b is NetworkSynchroniser s && !s.IsOwner) s.Hide(stamp);
    }

    /// <summary>
    /// A sample the host's check refused: the owner is sent back to where the host last accepted him. While
    /// a correction is on its way the samples still coming from the old place are refused without a count.
    /// </summary>
    private void Correct(RemotePeer peer, NetworkSynchroniser s)
    {
        if (Now - s.CorrectedAt < NetworkConfig.CorrectionInterval) return;
        s.CorrectedAt = Now;
        Refuse(peer.ClientId, $"a sample of {s.NetworkObject}: {s.Refusal}");
        var body = BeginMessage();
        body.WriteVarUInt(s.NetworkObjectId);
        body.WriteByte(s.BehaviourIndex);
        s.WriteLatest(body);
        Append(peer, NetworkChannel.Reliable, MessageType.Correction);
    }

    private void ReceiveCorrection()
    {
        var obj = FindSpawned(reader.ReadVarUInt(), "Correction");
        int bi = reader.ReadByte();
        if (bi >= obj.Behaviours.Length || obj.Behaviours[bi] is not NetworkSynchroniser s)
            throw new MalformedPacketException($"No synchroniser {bi} on {obj}.");
        s.ReadCorrection(reader);
        reader.ExpectEnd();
    }

    /// <summary>Shows every synchronised object this phone does not own as it was a little while ago.</summary>
    private void ApplySamples()
    {
        if (samples.All.Count == 0) return;
        samples.Apply(ServerTime.Time - NetworkConfig.InterpolationDelay);
    }
}
