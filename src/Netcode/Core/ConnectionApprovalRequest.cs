namespace Dunmarrow.Netcode;

/// <summary>A phone asking to join: what it sent, and the id it will have if admitted.</summary>
public sealed class ConnectionApprovalRequest(byte[] payload, ulong clientNetworkId)
{
    public byte[] Payload { get; } = payload;
    public ulong ClientNetworkId { get; } = clientNetworkId;
}
