using Dunmarrow.Netcode;

namespace Dunmarrow.Netcode.Tests.Support;

/// <summary>A score line as the game sends it: fields in a fixed order, the name in two-byte characters.</summary>
public struct ScoreRow : INetworkSerializable
{
    public short PlayerId;
    public string PlayerName;
    public byte PlayerTeam;
    public short PlayerKill;

    public void NetworkSerialize(NetworkSerializer serializer)
    {
        serializer.SerializeValue(ref PlayerId);
        serializer.SerializeValue(ref PlayerName);
        serializer.SerializeValue(ref PlayerTeam);
        serializer.SerializeValue(ref PlayerKill);
    }
}
