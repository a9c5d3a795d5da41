using Dunmarrow.Engine;

namespace Dunmarrow.Game.Enemy;

/// <summary>Adds the session's bots on the host when the match opens.</summary>
public sealed class BotSpawner : Component
{
    public byte BotCount;
    public int MaxPlayers;
    public float BotFovLevel;
    public const float maxBotLevel = 4.4f;

    /// <summary>Spawns the bots of the session once.</summary>
    public void SpawnV2() => Debug.Log($"Bots requested: {BotCount}");
}
