/*
 * Copies values from the older preferences into a record that GameDataManager has just created and
 * will save afterwards. Each method overwrites its fields without looking at what they hold, so
 * defaults have to be applied after the call, where the loaders test for empty strings.
 */
using Dunmarrow.Engine.Storage;

namespace Dunmarrow.Game.GameData;

/// <summary>The older preference keys a record is filled from when its save file is missing; read only.</summary>
public static class LegacyProfile
{
    public static void FillIdentity(SaveData data, Preferences prefs)
    {
        data.ID = prefs.GetString("ID");
        data.IGN = prefs.GetString("IGN");
    }

    public static void FillCoins(CoinsData data, Preferences prefs)
    {
        data.coins = prefs.GetInt("COINS");
        data.coinLastCheckRewards = prefs.GetString("CoinLastCheckRewards");
        data.coinRewardsTries = prefs.GetInt("CoinRewardsTries");
    }

    /// <summary>
    /// Leaves killHigh, seasons and nextReset alone, so the reset date LoadStats sets beforehand
    /// survives.
    /// </summary>
    public static void FillStats(PlayerStats data, Preferences prefs)
    {
        data.matches = prefs.GetInt("MATCHES");
        data.wins = prefs.GetInt("WINS");
        data.mvp = prefs.GetInt("MVP");
        data.kill = prefs.GetInt("KILLS");
        data.death = prefs.GetInt("DEATHS");
        data.rank = prefs.GetInt("RANK");
        data.rank_high = prefs.GetInt("RANKHIGH");
        data.lastCheck = prefs.GetString("LastCheckRewards");
        data.intTries = prefs.GetInt("RewardsTries");
    }

    public static void FillPerk(PerkDetail perk, Preferences prefs)
    {
        // A perktype of "Abc" reads the status from "AbcStatus" and the level from "Abc".
        perk.status = prefs.GetString(perk.perktype + "Status");
        perk.level = prefs.GetInt(perk.perktype);
    }
}
