namespace Dunmarrow.Netcode;

/// <summary>
/// A record that travels in calls. One method serves both directions, so the field order written is
/// always the order read: call <c>serializer.SerializeValue(ref field)</c> for each field in wire order.
/// </summary>
public interface INetworkSerializable
{
    void NetworkSerialize(NetworkSerializer serializer);
}
