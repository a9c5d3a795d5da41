using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Ads.Admob;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.General;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Ads;

/// <summary>
/// The two rewarded offers and their daily allowances: after a match a winner doubles the points he
/// won and a loser gets back the points he lost; in the menu an advertisement pays 100 to 149 coins.
/// The allowance is taken after the advertisement was watched.
/// </summary>
public sealed class LoadRewarded : Component
{
    public const string LimitReached = "\n<size=20>Limit reach!\nPlease try again tomorrow!</size>";
    public const string FailedLoading = "\n<size=20>Failed loading reward!</size>";
    public const string CoinLimitReached = "Daily limit has been reach!\nPlease try again tomorrow!";
    public const string CoinFailed = "Failed getting reward!\nPlease try again later..";
    public const int DailyPointRewards = 20;
    public const int DailyCoinRewards = 10;

    public int pointsToAdd;
    public bool IsWinReward;
    public bool IsCoinReward;
    public Label? InGameRewardsUI;
    public GameObject? LoadingScreenUI;
    public Label? LoadingScreenStatus;
    public Button? DoublePointsReward;
    public GameDataManager? gameDataManager;

    private GameDataManager? Data => gameDataManager ??= GameDataManager.Instance;

    /// <summary>The point reward of the result screen.</summary>
    public void LoadRewardedAd()
    {
        IsCoinReward = false;
        ShowOverlay("Getting your rewards..");
        Show(renew: false, OnPointsClosed, OnPointsFailed);
    }

    /// <summary>The coin reward of the menu.</summary>
    public void LoadCoinRewardedAd()
    {
        IsCoinReward = true;
        ShowOverlay("Getting your rewards..");
        Show(renew: true, OnCoinsClosed, OnCoinsFailed);
    }

    /// <summary>Takes one point-reward try for today and answers how many are left (below 0: none).</summary>
    public int RewardsLimitChecker()
    {
        if (Data is not { } data) return -1;
        var stats = data.playerStatsData;
        (stats.lastCheck, stats.intTries) = TakeTry(stats.lastCheck, stats.intTries, DailyPointRewards);
        return stats.intTries;
    }

    /// <summary>Takes one coin-reward try for today and answers how many are left (below 0: none).</summary>
    public int CoinsRewardsLimitChecker()
    {
        if (Data is not { } data) return -1;
        var coins = data.coinsData;
        (coins.coinLastCheckRewards, coins.coinRewardsTries) = TakeTry(coins.coinLastCheckRewards, coins.coinRewardsTries, DailyCoinRewards);
        return coins.coinRewardsTries;
    }

    public void GrantRewards()
    {
        if (Data is not { } data) return;
        var stats = data.playerStatsData;
        stats.rank += pointsToAdd;
        stats.rank_high = Math.Max(stats.rank_high, stats.rank);
        data.SaveStatsData();
        if (InGameRewardsUI is null) return;
        InGameRewardsUI.Text = IsWinReward
            ? "You Win!\n<color=lime>Points Doubled!\n+" + (2 * pointsToAdd).ToString(CultureInfo.InvariantCulture) + " points</color>"
            : "You Lose!\n<color=lime>Points Lose Prevented!\n-0 points</color>";
    }

    public void GrantCoinReward() => CoinManager.Instance?.CoinReward();

    /// <summary>A new day starts with a free try and a full allowance; otherwise a try is used up.</summary>
    private (string Day, int Tries) TakeTry(string day, int tries, int daily)
    {
        string today = World.Calendar.TodayText;
        if (day.Length == 0)
        {
            day = today;
            tries = daily;
        }
        if (day != today)
        {
            day = today;
            tries = daily;
        }
        else tries--;
        return (day, tries);
    }

    private void Show(bool renew, Action<GameReward> onClosed, Action<GameReward> onFailed)
    {
        if (AdMobManager.Instance is not { } ads)
        {
            onFailed(GameReward.Failed);
            return;
        }
        ads.ShowRewardedAd(_ => HideOverlay(), null, onFailed, onClosed, renew);
    }

    private void OnPointsClosed(GameReward reward)
    {
        if (RewardsLimitChecker() < 0)
        {
            if (InGameRewardsUI is not null) InGameRewardsUI.Text += LimitReached;
        }
        else GrantRewards();
        HideOverlay();
    }

    private void OnPointsFailed(GameReward reward)
    {
        if (InGameRewardsUI is not null && !InGameRewardsUI.Text.Contains("Failed loading reward", StringComparison.Ordinal))
            InGameRewardsUI.Text += FailedLoading;
        DoublePointsReward?.GameObject.SetActive(true);
        HideOverlay();
    }

    private void OnCoinsClosed(GameReward reward)
    {
        Debug.Log("Coin reward show complete");
        if (CoinsRewardsLimitChecker() < 0) MessageBoxManager.Of(World)?.ShowMessage(CoinLimitReached);
        else GrantCoinReward();
        HideOverlay();
    }

    private void OnCoinsFailed(GameReward reward)
    {
        MessageBoxManager.Of(World)?.ShowMessage(CoinFailed);
        HideOverlay();
    }

    private void ShowOverlay(string status)
    {
        if (LoadingScreenStatus is not null) LoadingScreenStatus.Text = status;
        LoadingScreenUI?.SetActive(true);
    }

    private void HideOverlay() => LoadingScreenUI?.SetActive(false);
}
