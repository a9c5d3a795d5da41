namespace Dunmarrow.Game.General;

/// <summary>One soldier's score row, exchanged by the results and the scoreboard.</summary>
public sealed class PlayersScore
{
    /// <summary>The human player's client id cut to 16 bits; −1 for a bot.</summary>
    public short PlayerId;
    public string PlayerName = "";
    public byte PlayerTeam;
    public short PlayerKill;
    public short PlayerDeath;

    public bool IsBot => PlayerId == -1;

    public override string ToString() => $"{PlayerName} [{PlayerTeam}] {PlayerKill}/{PlayerDeath}";
}
