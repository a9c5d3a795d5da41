/*
 * Plays the rewarded and interstitial advertisements through AdWorld and checks what the player
 * gains and reads. Most tests set the stake or the remaining tries by hand, run an offer, close
 * the card with WatchAndClose, and compare the profile's data with the text on screen. The point
 * reward and the coin reward keep separate daily allowances, so each is tried alone. Time moves
 * only when a test steps the profile, which is why a test that needs another advertisement steps
 * first.
 */
using Dunmarrow.Game.Ads;

namespace Dunmarrow.Game.Tests.Ads;

public sealed class RewardTests
{
    /// <summary>
    /// The limit tests store the day before this one, as yyyyMMdd text, to make a profile look last
    /// used yesterday.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 12, 18);

    [Fact]
    public void A_winner_who_watches_to_the_end_doubles_his_points_and_a_second_offer_in_the_scene_fails_once()
    {
        using var w = new AdWorld(Day);
        var stats = w.Profile.Data.playerStatsData;
        stats.rank = 112;
        (w.Rewards.pointsToAdd, w.Rewards.IsWinReward) = (12, true);
        w.Rewards.InGameRewardsUI!.Text = "You Win!\n<color=lime>+12 points</color>";
        w.Profile.Run(w.Rewards.LoadRewardedAd);
        // The loading screen must not be left covering the scene once the advertisement is up.
        Assert.False(w.Rewards.LoadingScreenUI!.ActiveSelf);
        w.WatchAndClose();
        // The reward adds the stake once more, 112 + 12 = 124, and the best rank follows. The text
        // says +24 because it counts the 12 from the match as well.
        Assert.Equal((124, 124), (stats.rank, stats.rank_high));
        Assert.Equal("You Win!\n<color=lime>Points Doubled!\n+24 points</color>", w.Result);
        Assert.True(w.Profile.World.Log.Contains("Rewarded Closed"));
        // Restarting the profile proves that the 124 was saved and not only held in memory.
        using (var again = w.Profile.Restart()) Assert.Equal(124, again.Data.playerStatsData.rank);

        // No new advertisement was asked for: the next two offers fail, and say so once.
        w.Rewards.DoublePointsReward!.GameObject.SetActive(false);
        w.Profile.Run(w.Rewards.LoadRewardedAd);
        w.Profile.Run(w.Rewards.LoadRewardedAd);
        Assert.Equal("You Win!\n<color=lime>Points Doubled!\n+24 points</color>\n<size=20>Failed loading reward!</size>", w.Result);
        // The button was switched off before the two offers, so finding it active shows that a
        // failed offer brings it back.
        Assert.True(w.Rewards.DoublePointsReward.GameObject.ActiveSelf);
        Assert.Equal(124, stats.rank);
    }

    [Fact]
    public void A_loser_gets_back_all_the_points_at_stake_even_where_the_loss_stopped_at_zero()
    {
        using var w = new AdWorld(Day);
        // With a rank of 0 and 10 at stake, the reward still adds the full 10, though a loss that
        // stops at zero took less.
        w.Profile.Data.playerStatsData.rank = 0;
        (w.Rewards.pointsToAdd, w.Rewards.IsWinReward) = (10, false);
        w.Profile.Run(w.Rewards.LoadRewardedAd);
        w.WatchAndClose();
        Assert.Equal(10, w.Profile.Data.playerStatsData.rank);
        // The headline appears although the test set no text: a granted reward writes the whole
        // text, while the failure and limit notices are appended to what already stands there.
        Assert.Equal("You Lose!\n<color=lime>Points Lose Prevented!\n-0 points</color>", w.Result);
    }

    [Theory]
    [InlineData(false, 21)]
    [InlineData(true, 20)]
    public void A_day_allows_21_point_rewards_and_the_first_day_of_a_profile_20(bool firstDay, int allowed)
    {
        using var w = new AdWorld(Day);
        var stats = w.Profile.Data.playerStatsData;
        // Yesterday's date with no tries left stands for a used profile, so 21 grants show that a
        // new day refills the allowance. An untouched profile is on its first day and gets 20.
        if (!firstDay) (stats.lastCheck, stats.intTries) = ("20261217", 0);
        // The checker returns a negative number once the allowance is spent; that ends the loop,
        // which counts the calls before it.
        int granted = 0;
        while (w.Profile.Run(w.Rewards.RewardsLimitChecker) >= 0) granted++;
        Assert.Equal(allowed, granted);
        Assert.Equal("20261218", stats.lastCheck);
    }

    [Theory]
    [InlineData(false, 11)]
    [InlineData(true, 10)]
    public void A_day_allows_11_coin_rewards_and_the_first_day_of_a_profile_10(bool firstDay, int allowed)
    {
        using var w = new AdWorld(Day);
        var coins = w.Profile.Data.coinsData;
        // Same set-up as for points, but on the coins' own date and counter.
        if (!firstDay) (coins.coinLastCheckRewards, coins.coinRewardsTries) = ("20261217", 0);
        int granted = 0;
        while (w.Profile.Run(w.Rewards.CoinsRewardsLimitChecker) >= 0) granted++;
        Assert.Equal(allowed, granted);
    }

    [Fact]
    public void With_the_allowance_used_up_the_advertisement_is_watched_and_nothing_is_granted()
    {
        using var w = new AdWorld(Day);
        // Only the tries go to zero. The stored check date stays as it is, so no new-day refill
        // gets in the way.
        var stats = w.Profile.Data.playerStatsData;
        (stats.intTries, stats.rank) = (0, 50);
        (w.Rewards.pointsToAdd, w.Rewards.IsWinReward) = (11, true);
        w.Rewards.InGameRewardsUI!.Text = "You Win!";
        w.Profile.Run(w.Rewards.LoadRewardedAd);
        w.WatchAndClose();
        // A granted reward would have made this 61. The limit is reported only after the card has
        // been watched.
        Assert.Equal(50, stats.rank);
        Assert.Equal("You Win!\n<size=20>Limit reach!\nPlease try again tomorrow!</size>", w.Result);
    }

    [Fact]
    public void The_coin_reward_pays_asks_for_the_next_advertisement_and_stops_at_the_daily_limit()
    {
        using var w = new AdWorld(Day);
        w.Profile.Run(w.Rewards.LoadCoinRewardedAd);
        w.WatchAndClose();
        int coins = w.Profile.Data.coinsData.coins;
        // Both ends count. The balance also serves as the amount in the message below, which works
        // because this profile starts without coins.
        Assert.InRange(coins, 100, 149);
        Assert.Equal($"<color=lime>You earn +<b>{coins}</b> coins</color>", w.Profile.ShownMessage());
        w.Profile.Box.OnOkClicked();
        Assert.True(w.Profile.World.Log.Contains("Coin reward show complete"));

        w.Profile.Data.coinsData.coinRewardsTries = 0;
        // The coin flow has asked for its next advertisement by itself, and this half second lets
        // it load; without one, WatchAndClose would find no card showing.
        w.Profile.StepSeconds(0.5f);
        w.Profile.Run(w.Rewards.LoadCoinRewardedAd);
        w.WatchAndClose();
        Assert.Equal(LoadRewarded.CoinLimitReached, w.Profile.ShownMessage());
        Assert.Equal(coins, w.Profile.Data.coinsData.coins);
    }

    [Fact]
    public void When_every_load_fails_the_offers_say_so_and_the_interstitial_asks_again()
    {
        using var w = new AdWorld(Day, failLoads: true);
        w.Rewards.InGameRewardsUI!.Text = "You Lose!";
        w.Profile.Run(w.Rewards.LoadRewardedAd);
        Assert.Equal("You Lose!\n<size=20>Failed loading reward!</size>", w.Result);
        w.Profile.Run(w.Rewards.LoadCoinRewardedAd);
        Assert.Equal(LoadRewarded.CoinFailed, w.Profile.ShownMessage());
        Assert.True(w.Profile.World.Log.Contains("Rewarded ad failed to load an ad with error : No fill"));

        // Starts as null because Assert.False also fails on null, so the test proves that the
        // callback was called, and called with false.
        bool? shown = null;
        w.Profile.Run(() => w.Ads.ShowInterstitialAd(ok => shown = ok));
        Assert.False(shown);
        Assert.True(w.Profile.World.Log.Contains("Interstitial ad is not ready yet."));
        // One line comes from the load made before the offer, the other from the new load that a
        // refused show asks for.
        Assert.True(w.Profile.World.Log.Lines.Count(l => l == "Loading the interstitial ad.") >= 2);
    }

    [Fact]
    public void Every_tenth_use_of_the_check_shows_the_interstitial()
    {
        using var w = new AdWorld(Day);
        // From 8, the ninth use only stores 9; the tenth puts the counter back to 0 and shows the
        // card.
        w.Profile.World.Prefs.SetInt(LoadInterstitial.CheckAdsShow, 8);
        w.Profile.Run(w.Interstitial.AdsLimitChecker);
        Assert.Equal(9, w.Profile.World.Prefs.GetInt(LoadInterstitial.CheckAdsShow));
        Assert.False(w.Card.IsShowing);
        w.Profile.Run(w.Interstitial.AdsLimitChecker);
        Assert.Equal(0, w.Profile.World.Prefs.GetInt(LoadInterstitial.CheckAdsShow));
        Assert.True(w.Card.IsShowing);
        Assert.Equal("Close in 3", w.Card.countdownText!.Text);
        // Just past the three-second countdown, so this click closes the card.
        w.Profile.StepSeconds(3.1f);
        w.Profile.Run(w.Card.closeButton!.Click);
        Assert.True(w.Profile.World.Log.Contains("Interstitial ad full screen content closed."));
        // Closing asks for the next interstitial, which is loaded within this half second.
        w.Profile.StepSeconds(0.5f);
        Assert.True(w.Ads._isInterstitialLoaded);
    }
}
