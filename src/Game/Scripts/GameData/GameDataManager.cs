using Dunmarrow.Engine;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.General;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.Utils;

namespace Dunmarrow.Game.GameData;

/// <summary>
/// Owner of the five profile records: loads them when it is created (building what is missing, from the
/// older preference keys and then the first-start defaults), keeps them for the scene's life and writes
/// a record back, whole, whenever asked.
/// </summary>
public sealed partial class GameDataManager : Component
{
    public const int FirstPointRewardTries = 20;
    public const int FirstCoinRewardTries = 10;

    public static GameDataManager? Instance => Singleton<GameDataManager>.Instance;

    public PerksManager? perksManager;
    public BotSpawner? botspawner;

    public SaveData saveData = new();
    public CoinsData coinsData = new();
    public PlayerStats playerStatsData = new();
    public PerksData perksData = new();
    public BotRanksData botRanksData = new();

    protected override void Awake()
    {
        if (Instance is null) Singleton<GameDataManager>.Instance = this;
        LoadProfile();
    }

    protected override void OnDestroy() => World.Instances.Clear(this);

    /// <summary>Tells the player about save troubles, one notice at a time, when the message box is free.</summary>
    protected override void Update()
    {
        var health = SaveHealth.Of(World);
        if (!health.HasNotice || MessageBoxManager.Of(World) is not { IsShowing: false } box) return;
        if (health.TakeNotice() is { } notice) box.ShowMessage(notice);
    }

    public void SaveGameData() => Written(SaveSystem.SaveGameData(saveData));
    public void SaveCoinData() => Written(SaveSystem.SaveCoinData(coinsData));
    public void SaveStatsData() => Written(SaveSystem.SaveStatsData(playerStatsData));
    public void SavePerkData() => Written(SaveSystem.SavePerksData(perksData));
    public void SaveBotData() => Written(SaveSystem.SaveBotData(botRanksData));

    /// <summary>A new bots' record: every roster name with starting points for the player's rank; not written.</summary>
    public void ReinitializedBotRank()
    {
        var roster = botspawner?.botNameList ?? BotSpawner.Roster;
        botRanksData = new BotRanksData { lastAdjusted = World.Calendar.TodayText };
        foreach (var name in roster)
            botRanksData.botList.Add(new BotDetail { name = name, rank = RankComputation.RandomRankBasePoint(playerStatsData.rank) });
    }

    /// <summary>The first entry with this name, or null when the roster has none.</summary>
    public BotDetail? FindBot(string name)
    {
        foreach (var bot in botRanksData.botList)
            if (bot.name == name) return bot;
        return null;
    }

    /// <summary>Once a write works again, the records whose writes failed are written too, so nothing waits.</summary>
    private void Written(bool ok)
    {
        if (!ok) return;
        var health = SaveHealth.Of(World);
        foreach (var file in health.Unwritten.ToArray())
            if (!SaveAgain(file)) return;
        health.AllWritten();
    }

    private bool SaveAgain(string file) => file switch
    {
        SaveSystem.filegeneralData => SaveSystem.SaveGameData(saveData),
        SaveSystem.fileCoinData => SaveSystem.SaveCoinData(coinsData),
        SaveSystem.fileStatData => SaveSystem.SaveStatsData(playerStatsData),
        SaveSystem.filePerkData => SaveSystem.SavePerksData(perksData),
        SaveSystem.fileBotData => SaveSystem.SaveBotData(botRanksData),
        _ => true,
    };
}
