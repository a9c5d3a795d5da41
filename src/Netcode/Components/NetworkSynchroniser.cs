using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode.Components;

/// <summary>
/// State sent by the object's owner on the sequenced channel, a fixed number of times a second, and
/// shown on every other phone a little behind, smoothly. The host relays what a client owner sends.
/// </summary>
public abstract class NetworkSynchroniser : NetworkBehaviour
{
    internal int LastChangeTick { get; set; } = int.MinValue / 2;
    internal int LastSentTick { get; set; } = int.MinValue / 2;
    internal double LatestStamp { get; set; }
    internal bool HasLatest { get; set; }

    /// <summary>On the host, why the last refused sample was refused.</summary>
    internal string Refusal { get; set; } = "";

    /// <summary>On the host, when the owner was last sent back after a refused sample.</summary>
    internal double CorrectedAt { get; set; } = double.NegativeInfinity;

    /// <summary>Owner, every frame: notices what must not wait for the next sample (a trigger set and consumed in between).</summary>
    internal virtual void Observe() { }

    /// <summary>Owner: takes the current state as the latest sample; true when it differs from the last one.</summary>
    internal abstract bool Capture();

    /// <summary>Writes the latest sample (captured here, or received from the owner).</summary>
    internal abstract void WriteLatest(NetWriter w);

    /// <summary>
    /// Reads one sample stamped at <paramref name="stamp"/> (server time) and queues it for showing; false
    /// when the host refuses it (it is then neither shown nor relayed).
    /// </summary>
    internal abstract bool ReadSample(NetReader r, double stamp);

    /// <summary>Owner: takes the host's correction of a refused sample (written by <see cref="WriteLatest"/> on the host).</summary>
    internal virtual void ReadCorrection(NetReader r) => ReadSample(r, double.NaN);

    /// <summary>Shows the state at <paramref name="renderTime"/> from the queued samples.</summary>
    internal abstract void Apply(double renderTime);

    internal virtual void ResetSamples()
    {
        HasLatest = false;
        LastChangeTick = LastSentTick = int.MinValue / 2;
    }

    /// <summary>The current sample, or none for a phone the host does not send this object's samples to yet.</summary>
    internal override void WriteSpawnState(NetWriter w, bool hidden)
    {
        if (!HasLatest && Capture()) HasLatest = true;
        w.WriteBool(!hidden);
        if (!hidden) WriteLatest(w);
    }

    internal override void ReadSpawnState(NetReader r, bool apply)
    {
        bool present = r.ReadBool();
        if (apply) ResetSamples();
        if (present) ReadSample(r, apply ? double.NegativeInfinity : double.NaN);
        else if (apply) Hide(double.NegativeInfinity);
    }

    /// <summary>
    /// A phone not sent this object's samples since <paramref name="stamp"/> (server time): what it last
    /// showed is out of date, so it is put out of the way until a newer sample comes.
    /// </summary>
    internal virtual void Hide(double stamp) { }
}
