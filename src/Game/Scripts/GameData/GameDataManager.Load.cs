/*
 * Fills the manager's profile records, taking what SaveSystem returns or else building a new
 * record and saving it. LegacyProfile supplies older values for all but the bots, whose points are
 * drawn for the player's rank. An empty string marks a value as not set, which is what triggers
 * the first-start defaults.
 */
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.Utils;

namespace Dunmarrow.Game.GameData;

public sealed partial class GameDataManager
{
    public const int IdLength = 18;
    public const int DefaultNameLength = 10;

    /// <summary>Loads the five records in order; each one missing or damaged is rebuilt and written at once.</summary>
    public void LoadProfile()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        LoadIdentity();
        LoadCoins();
        LoadStats();
        // The statistics must already be in place when the bots are loaded: new bot points use the
        // player's rank, and the daily rise looks at nextReset.
        LoadPerks();
        LoadBotData();
        SaveHealth.Of(World).EndLoad();
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Debug.Log("Profile loaded in " + ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms");
    }

    /// <summary>The bots' record, built when missing, and their daily rise unless a season reset is due.</summary>
    public void LoadBotData()
    {
        if (SaveSystem.LoadBotData() is { } loaded) botRanksData = loaded;
        else
        {
            ReinitializedBotRank();
            SaveBotData();
        }
        string today = World.Calendar.TodayText;
        // A due reset returns without stamping today, so a later call on the same day can still
        // give the rise. The dates are compared for equality only, so a gap of five days brings
        // one rise, not five. A record just built carries today's date and gets none.
        if (RankComputation.IsRankReset(playerStatsData.nextReset) || botRanksData.lastAdjusted == today) return;
        botRanksData.lastAdjusted = today;
        foreach (var bot in botRanksData.botList) bot.rank += World.Random.Next(100, 250);
        Debug.Log("Bots' daily rise on " + today);
        SaveBotData();
    }

    private void LoadIdentity()
    {
        if (SaveSystem.LoadSaveData() is { } loaded)
        {
            saveData = loaded;
            return;
        }
        saveData = new SaveData();
        LegacyProfile.FillIdentity(saveData, World.Prefs);
        // The first 18 characters of a "D" GUID are its first three groups with their hyphens (8 +
        // 1 + 4 + 1 + 4). The default name takes the first 10 of the ID, and the length check
        // covers a shorter ID from the preferences.
        if (saveData.ID.Length == 0) saveData.ID = Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture)[..IdLength];
        if (saveData.IGN.Length == 0) saveData.IGN = saveData.ID.Length <= DefaultNameLength ? saveData.ID : saveData.ID[..DefaultNameLength];
        SaveGameData();
    }

    private void LoadCoins()
    {
        if (SaveSystem.LoadCoinData() is { } loaded)
        {
            coinsData = loaded;
            return;
        }
        coinsData = new CoinsData();
        LegacyProfile.FillCoins(coinsData, World.Prefs);
        // Without an older date the tries from the preferences are replaced by the first-start 10;
        // with one, both stay as read. The coins are kept either way.
        if (coinsData.coinLastCheckRewards.Length == 0)
        {
            coinsData.coinLastCheckRewards = World.Calendar.TodayText;
            coinsData.coinRewardsTries = FirstCoinRewardTries;
        }
        SaveCoinData();
    }

    private void LoadStats()
    {
        if (SaveSystem.LoadStatsData() is { } loaded) playerStatsData = loaded;
        else
        {
            playerStatsData = new PlayerStats { nextReset = RankComputation.NextReset() };
            LegacyProfile.FillStats(playerStatsData, World.Prefs);
            if (playerStatsData.lastCheck.Length == 0)
            {
                playerStatsData.lastCheck = World.Calendar.TodayText;
                playerStatsData.intTries = FirstPointRewardTries;
            }
            SaveStatsData();
        }
        // Also covers a record loaded from a file without a season date, which gets one here and
        // is written back.
        if (playerStatsData.nextReset.Length > 0) return;
        playerStatsData.nextReset = RankComputation.NextReset();
        SaveStatsData();
    }

    private void LoadPerks()
    {
        if (SaveSystem.LoadPerksData() is { } loaded)
        {
            perksData = loaded;
            return;
        }
        perksData = new PerksData();
        foreach (var perk in perksManager?.perkList ?? PerkCatalogue.All())
        {
            // The type must be set before FillPerk, which builds its preference keys from it.
            var detail = new PerkDetail { name = perk.name, perktype = perk.type };
            LegacyProfile.FillPerk(detail, World.Prefs);
            perksData.perksList.Add(detail);
            Debug.Log("perk : " + perk.name);
        }
        SavePerkData();
    }
}
