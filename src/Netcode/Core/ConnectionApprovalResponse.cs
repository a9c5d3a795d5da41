using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Netcode;

/// <summary>The host's answer to a join request. Leave <see cref="Pending"/> true to answer in a later frame.</summary>
public sealed class ConnectionApprovalResponse
{
    public bool Approved { get; set; }
    public bool CreatePlayerObject { get; set; }

    /// <summary>The player object to spawn; null for the configured default.</summary>
    public Template? PlayerTemplate { get; set; }

    public Vector2? Position { get; set; }
    public float? Rotation { get; set; }

    /// <summary>Told to a refused phone.</summary>
    public string Reason { get; set; } = "";

    public bool Pending { get; set; }
}
