using System.Numerics;

namespace Dunmarrow.Netcode.Components;

/// <summary>
/// The host's test of where a client says its object stands, before the sample is shown or relayed. The
/// game supplies it (speed, map bounds); the layer only refuses what it rejects and corrects the owner.
/// </summary>
public interface ITransformCheck
{
    /// <summary>
    /// Why the owner may not be at <paramref name="position"/> now, given the newest position the host
    /// accepted (<see cref="NetworkTransform.LatestPosition"/>, before this sample); null when he may.
    /// </summary>
    string? Refuses(NetworkTransform transform, Vector2 position);
}
