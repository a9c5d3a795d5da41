using System.Numerics;

namespace Dunmarrow.Netcode.Bench;

/// <summary>
/// The game's kind of rule at its size: a phone wants the soldiers within sight of its own (4 m of view
/// and a margin for speed and delay). It looks up what it needs and allocates nothing.
/// </summary>
public sealed class NearbyInterest(NetworkManager net, float range = 5.6f) : ISampleInterest
{
    public bool Wants(ulong observer, NetworkObject subject)
    {
        if (!net.ConnectedClients.TryGetValue(observer, out var client) || client.PlayerObject is not { } me) return false;
        return Vector2.DistanceSquared(me.Transform.Position, subject.Transform.Position) <= range * range;
    }
}
