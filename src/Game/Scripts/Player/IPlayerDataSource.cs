namespace Dunmarrow.Game.Player;

/// <summary>Where the host keeps the name record of each admitted client (the session controller).</summary>
public interface IPlayerDataSource
{
    PlayerData? GetPlayerData(ulong clientId);
}
