namespace Dunmarrow.Netcode;

/// <summary>One admitted phone as the host sees it (and, on a client, the phone itself).</summary>
public sealed class NetworkClient(ulong clientId)
{
    public ulong ClientId { get; } = clientId;

    public NetworkObject? PlayerObject { get; internal set; }

    internal List<NetworkObject> OwnedObjects { get; } = [];

    public override string ToString() => $"client {ClientId}";
}
