using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Game.GameData;

namespace Dunmarrow.Game.UI;

public sealed partial class MainMenuController
{
    private static readonly (int UpTo, byte Bots, float Vision)[] Suggestions =
    [
        (100, 5, 2.0f), (300, 6, 2.4f), (500, 7, 2.6f), (800, 8, 2.8f), (1100, 9, 3.0f), (1500, 9, 3.3f),
        (2000, 10, 3.6f), (2500, 10, 4.0f), (3000, 11, 4.0f), (5000, 11, 4.1f), (6000, 11, 4.2f), (int.MaxValue, 11, 4.4f),
    ];

    /// <summary>The player's saved rank points.</summary>
    private int CurrentRank => (gameDataManager ?? GameDataManager.Instance)?.playerStatsData.rank ?? 0;

    /// <summary>The number of bots for a solo match at the player's rank.</summary>
    public byte SuggestedBotCount() => SuggestedBotCountFor(CurrentRank);

    /// <summary>The bots' vision level for a solo match at the player's rank.</summary>
    public float SuggestedBotFovLevel()
    {
        float level = SuggestedBotFovLevelFor(CurrentRank);
        Debug.Log("BotFovLevel " + level.ToString(CultureInfo.InvariantCulture));
        return level;
    }

    public static byte SuggestedBotCountFor(int rank) => Suggestion(rank).Bots;

    public static float SuggestedBotFovLevelFor(int rank) => Suggestion(rank).Vision;

    private static (int UpTo, byte Bots, float Vision) Suggestion(int rank)
    {
        foreach (var row in Suggestions) if (rank <= row.UpTo) return row;
        return Suggestions[^1];
    }
}
