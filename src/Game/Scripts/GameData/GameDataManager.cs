using Dunmarrow.Engine;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.Utils;

namespace Dunmarrow.Game.GameData;

/// <summary>
/// Owner of the profile records. For now it holds the bots' record in memory only, built the way a
/// fresh profile builds it: one entry per roster name, in roster order, with starting points for a new
/// player. It lives as long as the running copy (across scene loads); writing it to a save file comes
/// with the profile store.
/// </summary>
public sealed class GameDataManager : Component
{
    public static GameDataManager? Instance => Singleton<GameDataManager>.Instance;

    public BotSpawner? botspawner;
    public BotRanksData botRanksData = new();

    /// <summary>The player's current rank points, which set the bots' starting points.</summary>
    public int PlayerRank;

    protected override void Awake()
    {
        if (Instance is null) Singleton<GameDataManager>.Instance = this;
    }

    protected override void Start()
    {
        if (World.Instances.Get<BotRanksData>() is { } kept) botRanksData = kept;
        else ReinitializedBotRank();
    }

    protected override void OnDestroy() => World.Instances.Clear(this);

    /// <summary>A new bots' record: every roster name with starting points for the player's rank.</summary>
    public void ReinitializedBotRank()
    {
        var roster = botspawner?.botNameList ?? BotSpawner.Roster;
        botRanksData = new BotRanksData();
        foreach (var name in roster)
            botRanksData.botList.Add(new BotDetail { name = name, rank = RankComputation.RandomRankBasePoint(PlayerRank) });
        World.Instances.Set(botRanksData);
    }

    /// <summary>Keeps the bots' record as it stands; the profile store will write it to "ranks.velbrook".</summary>
    public void SaveBotData() => Debug.Log("Bot ranks kept: " + botRanksData.botList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The first entry with this name, or null when the roster has none.</summary>
    public BotDetail? FindBot(string name)
    {
        foreach (var bot in botRanksData.botList)
            if (bot.name == name) return bot;
        return null;
    }
}
