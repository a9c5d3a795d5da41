namespace Dunmarrow.Netcode.Transports;

public enum DisconnectCause
{
    /// <summary>The other side closed the connection; its closing bytes come along.</summary>
    Closed,

    /// <summary>Nothing heard for too long.</summary>
    Timeout,

    /// <summary>The connection could never be made (nobody listening, unreachable).</summary>
    ConnectFailed,
}
