namespace Dunmarrow.Netcode.Wire;

/// <summary>Caps on what a peer may ask us to read, so a hostile packet cannot make us allocate much.</summary>
public static class WireLimits
{
    /// <summary>Longest text inside a record, in characters.</summary>
    public const int MaxStringLength = 1024;

    /// <summary>Most records in one list argument.</summary>
    public const int MaxListLength = 512;

    /// <summary>Largest connection data a joining phone may send.</summary>
    public const int MaxConnectionData = 4096;

    /// <summary>Largest packet we accept at all.</summary>
    public const int MaxPacket = 64 * 1024;

    /// <summary>A batch is sent once it grows past this, keeping packets near one datagram.</summary>
    public const int BatchTarget = 1100;

    /// <summary>Sequenced datagrams are not fragmented by the transport; stay below its single-packet limit.</summary>
    public const int MaxSequencedPacket = 1000;
}
