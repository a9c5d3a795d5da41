namespace Dunmarrow.Netcode;

/// <summary>One admitted phone as the host sees it (and, on a client, the phone itself).</summary>
public sealed class NetworkClient(ulong clientId)
{
    public ulong ClientId { get; } = clientId;

    public NetworkObject? PlayerObject { get; internal set; }

    // A soldier and the items he has thrown: room made up front.
    internal List<NetworkObject> OwnedObjects { get; } = new(32);

    public override string ToString() => $"client {ClientId}";
}
