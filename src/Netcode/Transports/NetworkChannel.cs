namespace Dunmarrow.Netcode.Transports;

public enum NetworkChannel : byte
{
    /// <summary>Arrives once, complete and in order: state, spawns and calls.</summary>
    Reliable = 0,

    /// <summary>May be lost; a late packet older than one already seen is dropped: synchroniser samples.</summary>
    Sequenced = 1,

    /// <summary>
    /// May be lost or come out of order, for one byte of transport header less than sequenced: a phone's
    /// own samples to the host, whose synchronisers drop a sample older than the newest they hold.
    /// </summary>
    Unreliable = 2,
}
