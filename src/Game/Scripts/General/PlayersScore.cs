using Dunmarrow.Netcode;

namespace Dunmarrow.Game.General;

/// <summary>One soldier's score row, exchanged by the results and the scoreboard.</summary>
public sealed class PlayersScore : INetworkSerializable
{
    /// <summary>The human player's client id cut to 16 bits; −1 for a bot.</summary>
    public short PlayerId;
    public string PlayerName = "";
    public byte PlayerTeam;
    public short PlayerKill;
    public short PlayerDeath;

    public bool IsBot => PlayerId == -1;

    /// <summary>Both directions in the same order; the name goes as two-byte characters.</summary>
    public void NetworkSerialize(NetworkSerializer serializer)
    {
        serializer.SerializeValue(ref PlayerId);
        serializer.SerializeValue(ref PlayerName);
        serializer.SerializeValue(ref PlayerTeam);
        serializer.SerializeValue(ref PlayerKill);
        serializer.SerializeValue(ref PlayerDeath);
    }

    public override string ToString() => $"{PlayerName} [{PlayerTeam}] {PlayerKill}/{PlayerDeath}";
}
