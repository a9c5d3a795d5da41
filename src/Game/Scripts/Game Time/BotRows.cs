using Dunmarrow.Engine;
using Dunmarrow.Game.General;

namespace Dunmarrow.Game.GameTime;

/// <summary>The bots' part of the score rows: every object tagged "Bots" with a bot record on it or above.</summary>
public static class BotRows
{
    public const string Tag = "Bots";

    public static void AddTo(List<PlayersScore> rows)
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(Tag))
        {
            if (go.GetComponentInParent<IBotRecord>() is not { } bot) continue;
            rows.Add(new PlayersScore
            {
                PlayerId = -1,
                PlayerName = bot.BotName,
                PlayerTeam = bot.Team,
                PlayerKill = bot.KillCount,
                PlayerDeath = bot.DeathCount,
            });
        }
    }
}

/// <summary>What the results read of a bot soldier.</summary>
public interface IBotRecord
{
    string BotName { get; }
    byte Team { get; }
    short KillCount { get; }
    short DeathCount { get; }
}
