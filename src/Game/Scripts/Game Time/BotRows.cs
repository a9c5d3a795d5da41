using Dunmarrow.Engine;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Utils;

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

    /// <summary>In solo play, the bots' saved points move by their result; bots missing from the list are skipped.</summary>
    public static void MovePointsInSoloPlay(MatchResult result)
    {
        var session = GameObject.FindObjectOfType<IBotLevelling>(includeInactive: true);
        if (session is not { BotLevelEnable: true } || GameDataManager.Instance is not { } data) return;
        Debug.Log("update bot rank");
        MovePoints(result, data);
    }

    public static void MovePoints(MatchResult result, GameDataManager data)
    {
        foreach (var (row, place) in result.BotOutcomes)
        {
            if (data.FindBot(row.PlayerName) is not { } bot) continue;
            if (place > 0) bot.rank += RankComputation.Points(bot.rank, true, place);
            else bot.rank = Math.Max(0, bot.rank - RankComputation.Points(bot.rank, false, 1));
        }
        data.SaveBotData();
    }
}

/// <summary>The session's word on whether this match levels the bots (solo play).</summary>
public interface IBotLevelling
{
    bool BotLevelEnable { get; }
}

/// <summary>What the results read of a bot soldier.</summary>
public interface IBotRecord
{
    string BotName { get; }
    byte Team { get; }
    short KillCount { get; }
    short DeathCount { get; }

    /// <summary>Back to no kills and no deaths, for a new match.</summary>
    void ResetTally();
}
