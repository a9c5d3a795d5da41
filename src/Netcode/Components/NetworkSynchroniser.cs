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

    /// <summary>Owner, every frame: notices what must not wait for the next sample (a trigger set and consumed in between).</summary>
    internal virtual void Observe() { }

    /// <summary>Owner: takes the current state as the latest sample; true when it differs from the last one.</summary>
    internal abstract bool Capture();

    /// <summary>Writes the latest sample (captured here, or received from the owner).</summary>
    internal abstract void WriteLatest(NetWriter w);

    /// <summary>Reads one sample stamped at <paramref name="stamp"/> (server time) and queues it for showing.</summary>
    internal abstract void ReadSample(NetReader r, double stamp);

    /// <summary>Shows the state at <paramref name="renderTime"/> from the queued samples.</summary>
    internal abstract void Apply(double renderTime);

    internal virtual void ResetSamples()
    {
        HasLatest = false;
        LastChangeTick = LastSentTick = int.MinValue / 2;
    }

    internal override void WriteSpawnState(NetWriter w)
    {
        if (!HasLatest && Capture()) HasLatest = true;
        WriteLatest(w);
    }

    internal override void ReadSpawnState(NetReader r, bool apply)
    {
        if (!apply)
        {
            ReadSample(r, double.NaN);
            return;
        }
        ResetSamples();
        ReadSample(r, double.NegativeInfinity);
    }
}
