namespace Dunmarrow.Game.Player;

/// <summary>The host's record of one admitted player.</summary>
public sealed class PlayerData(string playerName)
{
    public string PlayerName { get; } = playerName;
}
