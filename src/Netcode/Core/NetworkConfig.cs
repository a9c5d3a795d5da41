using Dunmarrow.Engine;

namespace Dunmarrow.Netcode;

/// <summary>What a phone starts its network game with.</summary>
public sealed class NetworkConfig
{
    /// <summary>Raised when two phones speak incompatible wire formats; checked in the handshake.</summary>
    public const ushort ProtocolVersion = 2;

    /// <summary>Sent with the next client start and handed to the host's approval check (the host's own too).</summary>
    public byte[] ConnectionData { get; set; } = [];

    /// <summary>Whether <see cref="NetworkManager.ConnectionApprovalCallback"/> decides who joins; otherwise everyone does.</summary>
    public bool ConnectionApproval { get; set; }

    /// <summary>The default player object; it must also be registered in <see cref="Templates"/>.</summary>
    public Template? PlayerTemplate { get; set; }

    public NetworkTemplates Templates { get; } = new();

    /// <summary>Synchroniser samples per second from each owner.</summary>
    public int SyncRate { get; set; } = 30;

    /// <summary>How far behind the newest samples the other phones show synchronised objects, in seconds.</summary>
    public float InterpolationDelay { get; set; } = 0.1f;

    /// <summary>Seconds a connection may stay unapproved (no request, or a pending answer) before it is closed.</summary>
    public float ApprovalTimeout { get; set; } = 10f;

    /// <summary>
    /// Refusals (forged or over-rate calls, refused samples, malformed messages and packets) a client may
    /// cause within <see cref="RefusalWindow"/> seconds; one more sends it away.
    /// </summary>
    public int MaxRefusals { get; set; } = 30;

    public float RefusalWindow { get; set; } = 10f;

    /// <summary>Told to a client sent away for its refusals.</summary>
    public const string RefusalsReason = "Sent away by the host: too many refused requests";

    /// <summary>Least time between two corrections of one object's owner, in seconds.</summary>
    public float CorrectionInterval { get; set; } = 0.25f;
}
