/*
 * Copies profile progress between the local GameDataManager and the online save store, one whole
 * number per entry of Keys. A backup runs SaveCloud, which reads the profile, then
 * SaveDataToCloud, which pairs the numbers with their keys and sends them. A restore runs
 * RestoreCloud, which gets a Backup from Load, hands its values to Apply, and then submits the
 * restored rank to the leaderboard. Both require a signed-in player and keep the loading screen up
 * while the store is asked. Store failures are logged and come back as false or null, so the
 * callers can still show a message and hide that screen.
 */
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.General;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.Utils;
using Dunmarrow.Online;

namespace Dunmarrow.Game.NetWork;

/// <summary>
/// The cloud backup of the profile's progress: 13 whole numbers (points, statistics, coins, the two
/// perk levels, the season) under the signed-in player's keys, and the restore that writes them back
/// and rebuilds the bots and the offline ranking around the restored points.
/// </summary>
public sealed class CloudSaveManager : Component
{
    /// <summary>The keys in the order a backup writes them.</summary>
    public static readonly string[] Keys =
        ["RANK", "RANKHIGH", "MATCHES", "WINS", "MVP", "KILLS", "DEATHS", "COINS", "PK1", "PK2", "LASTRESET", "SEASONS", "KILLHIGH"];

    public const string Saved = "<color=lime>Data has been back-up to cloud!</color>";
    public const string SaveFailed = "<color=red>Failed saving data to cloud!</color>";
    public const string Restored = "<color=lime>Data has been restored!</color>";
    public const string RestoreFailed = "<color=red>Failed to retrieved data from cloud!\nPlease try again later..</color>";
    public const string NoBackup = "No backup found in the cloud.";

    public static CloudSaveManager? Instance => Singleton<CloudSaveManager>.Instance;

    public GameDataManager? gameDataManager;
    public GameObject? LoadingScreenUI;
    public Label? LoadingStatusUI;

    /// <summary>Raised with every message this component shows the player.</summary>
    public event Action<string>? MessageShown;

    private ServiceCalls Calls => ServiceCalls.Of(World);

    private OnlineServices? Services => ServiceCalls.Services(World);

    /// <summary>
    /// Looked up on first use and then kept; a manager already set in the field wins, and a lookup
    /// that finds none is tried again next time.
    /// </summary>
    private GameDataManager? Data => gameDataManager ??= GameDataManager.Instance;

    protected override void Awake() => Singleton<CloudSaveManager>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    /// <summary>
    /// False as well when there are no online services, so the player is then asked to sign in.
    /// </summary>
    private bool SignedIn => Services?.Authentication.IsSignedIn ?? false;

    /// <summary>Backs the progress up; a profile without a match in this season is never backed up.</summary>
    public async Task SaveCloud(bool showWarning)
    {
        using var scope = Calls.Enter();
        if (!SignedIn)
        {
            if (showWarning) ShowMessage("Please sign-in first to save data to cloud!");
            return;
        }
        // Ends silently even when showWarning is true, and before the loading screen is shown, so
        // there is nothing to hide.
        if (Data is not { } data || data.playerStatsData.matches == 0) return;
        Busy("Saving your data to cloud..");
        var s = data.playerStatsData;
        // The reset is kept as text in the profile but travels as a number. Only plain digits that
        // fit an int are taken; anything else goes up as 0, which Apply later turns into a newly
        // computed reset.
        bool ok = await SaveDataToCloud(s.rank, s.rank_high, s.matches, s.wins, s.mvp, s.kill, s.death, data.coinsData.coins,
            PerkLevel(data, "PK1"), PerkLevel(data, "PK2"), int.TryParse(s.nextReset, NumberStyles.None, CultureInfo.InvariantCulture, out var reset) ? reset : 0,
            s.seasons, s.killHigh);
        ShowMessage(ok ? Saved : SaveFailed);
        LoadingScreenUI?.SetActive(false);
    }

    /// <summary>
    /// Returns false on any exception instead of throwing, which SaveCloud relies on to reach the
    /// line that hides the loading screen.
    /// </summary>
    public async Task<bool> SaveDataToCloud(int Rank, int HighRank, int Matches, int Wins, int Mvp, int Kill, int Death, int Coins,
        int LvPK1, int LvPK2, int LastReset, int Seasons, int KillHigh)
    {
        using var scope = Calls.Enter();
        try
        {
            Debug.Log("saving to cloud");
            // Must stay in the order of Keys, since the loop pairs the two by index: values[7] is
            // Coins because Keys[7] is "COINS". A swap here would store numbers under the wrong
            // keys without an error.
            int[] values = [Rank, HighRank, Matches, Wins, Mvp, Kill, Death, Coins, LvPK1, LvPK2, LastReset, Seasons, KillHigh];
            var items = new OrderedDictionary<string, long>();
            for (int i = 0; i < Keys.Length; i++) items.Add(Keys[i], values[i]);
            // Thrown inside the try, so missing services end like a failed save: logged, then
            // false.
            var services = Services ?? throw new OnlineException("ServiceUnavailable", "Online services are off.", 0);
            await Calls.Ask(services.CloudSave.SaveAsync(items));
            Debug.Log("Saved cloud");
            return true;
        }
        catch (Exception e)
        {
            Debug.Log("Cloud backup failed: " + e.Message);
            return false;
        }
    }

    /// <summary>The 13 values, 0 for a key the store does not have; null when the store cannot be read.</summary>
    public async Task<Dictionary<string, int>?> GetDateFromCloud() => (await Load())?.Values;

    /// <summary>Restores the backup; with not one key in the cloud nothing changes.</summary>
    public async Task RestoreCloud()
    {
        using var scope = Calls.Enter();
        if (!SignedIn)
        {
            ShowMessage("Please sign-in first to retrived data from cloud!");
            return;
        }
        Busy("Restoring your data from cloud..");
        var backup = await Load();
        if (backup is null || Data is not { } data)
        {
            ShowMessage(RestoreFailed);
            LoadingScreenUI?.SetActive(false);
            return;
        }
        // Restoring every missing key as 0 would wipe a profile that was never backed up.
        if (backup.Found == 0)
        {
            ShowMessage(NoBackup);
            LoadingScreenUI?.SetActive(false);
            return;
        }
        // Comes before the submit below, which reads the rank back from the profile and so sends
        // the restored one.
        Apply(data, backup.Values);
        ShowMessage(Restored);
        LoadingScreenUI?.SetActive(false);
        await (LeaderboardManager.Instance?.SubmitIfSignedIn(data.playerStatsData.rank) ?? Task.CompletedTask);
    }

    /// <summary>
    /// Needs a value for every key it reads, or the indexer throws; Load provides this by starting
    /// from a full set of zeros. Stats are written before the bots and the ranking are rebuilt, and
    /// the displays are refreshed last, so they read the restored numbers.
    /// </summary>
    private void Apply(GameDataManager data, Dictionary<string, int> v)
    {
        var s = data.playerStatsData;
        (s.matches, s.wins, s.mvp, s.kill, s.killHigh, s.death, s.rank, s.rank_high) =
            (v["MATCHES"], v["WINS"], v["MVP"], v["KILLS"], v["KILLHIGH"], v["DEATHS"], v["RANK"], v["RANKHIGH"]);
        string reset = v["LASTRESET"].ToString(CultureInfo.InvariantCulture);
        // A 0 means the key was missing or the backup had no readable reset, so a new one is
        // computed instead of storing "0".
        s.nextReset = reset is "" or "0" ? RankComputation.NextReset() : reset;
        s.seasons = v["SEASONS"];
        data.SaveStatsData();
        data.coinsData.coins = v["COINS"];
        data.SaveCoinData();
        foreach (var type in new[] { "PK1", "PK2" })
            if (data.perksData.perksList.FirstOrDefault(p => p.perktype == type) is { } perk) perk.level = v[type];
        data.SavePerkData();
        data.ReinitializedBotRank();
        data.SaveBotData();
        LocalRankingManager.Instance?.GenerateLB();
        MainMenuController.Instance?.GetStats();
        CoinManager.Instance?.DisplayCoins();
        PerksManager.Instance?.RefreshDisplay();
    }

    /// <summary>
    /// Found counts the keys the store really had, which tells a stored 0 from a missing key;
    /// Values alone cannot.
    /// </summary>
    private sealed record Backup(Dictionary<string, int> Values, int Found);

    private async Task<Backup?> Load()
    {
        using var scope = Calls.Enter();
        try
        {
            Debug.Log("getting data cloud");
            var values = Keys.ToDictionary(k => k, _ => 0);
            var services = Services ?? throw new OnlineException("ServiceUnavailable", "Online services are off.", 0);
            var found = await Calls.Ask(services.CloudSave.LoadAsync(Keys));
            int count = 0;
            foreach (var key in Keys)
                if (found.TryGetValue(key, out long stored))
                {
                    // The store holds longs. A plain cast would wrap 3000000000 to -1294967296;
                    // clamping gives 2147483647.
                    values[key] = (int)Math.Clamp(stored, int.MinValue, int.MaxValue);
                    count++;
                }
            Debug.Log("showing  cloud");
            return new Backup(values, count);
        }
        catch (Exception e)
        {
            Debug.Log("Cloud restore failed: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// A perk absent from the list is backed up as level 0, and Apply skips it on restore.
    /// </summary>
    private static int PerkLevel(GameDataManager data, string type) => data.perksData.perksList.FirstOrDefault(p => p.perktype == type)?.level ?? 0;

    private void Busy(string status)
    {
        if (LoadingStatusUI is not null) LoadingStatusUI.Text = status;
        LoadingScreenUI?.SetActive(true);
    }

    private void ShowMessage(string text)
    {
        Debug.Log("Message: " + text);
        MessageShown?.Invoke(text);
        MessageBoxManager.Of(World)?.ShowMessage(text);
    }
}
