using Dunmarrow.Engine;
using Dunmarrow.Game.Ads;
using Dunmarrow.Game.Ads.Admob;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Launch;
using Dunmarrow.Game.Ranking;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The profile's components of the main scene: its owner, coins, perks, the season check, the offline
/// ranking and the advertisement flows over the house advertisements, wired to the menu and the HUD.
/// </summary>
public static class ProfileSetup
{
    public static void Attach(World world, MainSceneRefs r)
    {
        var go = r.SceneComponents;
        var data = new GameObject(world, "GameDataManager").AddComponent<GameDataManager>();
        var coins = go.AddComponent<CoinManager>();
        var perks = go.AddComponent<PerksManager>();
        data.perksManager = perks;
        coins.gameDataManager = perks.gameDataManager = data;
        go.AddComponent<ResetScheduleManager>().gameDataManager = data;
        var ranking = go.AddComponent<LocalRankingManager>();
        ranking.gameDataManager = data;
        r.MainMenu.gameDataManager = data;
        r.GameData = data;
        r.Coins = coins;
        r.Perks = perks;
        r.Ranking = ranking;
        AddAds(world, r, data);
    }

    private static void AddAds(World world, MainSceneRefs r, GameDataManager data)
    {
        var adsObject = new GameObject(world, "AdMobManager");
        var provider = adsObject.AddComponent<HouseAdProvider>();
        provider.card = HouseAdBuilder.Build(world);
        if (world.Instances.Get<LaunchOptions>() is { AdsFail: true }) provider.FailEveryLoad = true;
        adsObject.AddComponent<AdMobManager>().provider = provider;
        var rewards = adsObject.AddComponent<LoadRewarded>();
        rewards.gameDataManager = data;
        rewards.InGameRewardsUI = r.Notif;
        rewards.DoublePointsReward = r.DoublePointsReward;
        rewards.LoadingScreenUI = r.LoadingScreenUI;
        rewards.LoadingScreenStatus = r.LoadingStatusUI;
        r.DoublePointsReward.OnClick.AddListener(rewards.LoadRewardedAd);
        r.HouseAd = provider.card;
        r.HouseAds = provider;
        r.Rewards = rewards;
        r.Interstitial = adsObject.AddComponent<LoadInterstitial>();
    }
}
