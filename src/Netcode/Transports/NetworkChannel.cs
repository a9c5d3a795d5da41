namespace Dunmarrow.Netcode.Transports;

public enum NetworkChannel : byte
{
    /// <summary>Arrives once, complete and in order: state, spawns and calls.</summary>
    Reliable = 0,

    /// <summary>May be lost; a late packet older than one already seen is dropped: synchroniser samples.</summary>
    Sequenced = 1,
}
