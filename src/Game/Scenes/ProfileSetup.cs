/*
 * Creates the managers behind the profile, hands them the shared GameDataManager and connects them
 * to controls built earlier. Attach makes the data object first, then the coin, perk, season reset
 * and ranking components, and passes on to WirePerks, WireRanking and AddAds. The window and panel
 * builders must have filled MainSceneRefs before Attach runs, because the references are read at
 * once. Attach also adds listeners, so a second call on the same references would make the buttons
 * act twice.
 */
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
        // The link goes both ways: the data manager knows the perks manager, and the perks manager
        // gets the data manager on the next line.
        data.perksManager = perks;
        coins.gameDataManager = perks.gameDataManager = data;
        go.AddComponent<ResetScheduleManager>().gameDataManager = data;
        var ranking = go.AddComponent<LocalRankingManager>();
        ranking.gameDataManager = data;
        r.MainMenu.gameDataManager = data;
        coins.coinText = r.CoinText;
        // CoinManager is given a single label; the shop's balance takes that label as its source
        // instead of being a second target.
        r.PerkShopCoinText.GameObject.AddComponent<LabelMirror>().source = r.CoinText;
        WirePerks(r, perks);
        WireRanking(r, ranking);
        r.GameData = data;
        r.Coins = coins;
        r.Perks = perks;
        r.Ranking = ranking;
        AddAds(world, r, data);
    }

    private static void WirePerks(MainSceneRefs r, PerksManager perks)
    {
        perks.descriptionText = r.PerkDescriptionText;
        perks.popUpCanvas = r.PerkPopUp;
        // The card variable is new in each pass, so the three listeners stay bound to their own
        // card's perk.
        foreach (var card in r.PerkCards)
        {
            perks.perkDisplayList.Add(card.Display);
            card.LevelUp.OnClick.AddListener(() => perks.LevelUp(card.Perk));
            card.Switch.OnClick.AddListener(() => perks.SetPerkStatus(card.Perk));
            card.More.OnClick.AddListener(() => perks.DisplayPerks(card.Perk));
        }
        r.PerksButton.OnClick.AddListener(() =>
        {
            r.PerkShopWindow.SetActive(true);
            perks.RefreshDisplay();
        });
        r.PerkShopCloseButton.OnClick.AddListener(() => r.PerkShopWindow.SetActive(false));
        r.PerkPopUpCloseButton.OnClick.AddListener(() => r.PerkPopUp.SetActive(false));
        // The pop-up serves all perks, so its buttons act on the perk the manager currently holds
        // and do nothing while that is null.
        r.PerkPopUpLevelUpButton.OnClick.AddListener(() => { if (perks.currentHoldPerk is { } p) perks.LevelUp(p); });
        r.PerkPopUpSwitchButton.OnClick.AddListener(() =>
        {
            if (perks.currentHoldPerk is not { } p) return;
            perks.SetPerkStatus(p);
            // Shows the same perk again after the switch, so that the pop-up is refreshed with the
            // new state.
            perks.DisplayPerks(p);
        });
    }

    private static void WireRanking(MainSceneRefs r, LocalRankingManager ranking)
    {
        ranking.LoadingScreenUI = r.LoadingScreenUI;
        ranking.LoadingStatusUI = r.LoadingStatusUI;
        ranking.LBContentCanvas = r.LBContentCanvas;
        ranking.LBRowTemplate = r.LBRowTemplate;
        ranking.LeaderboardMyRankUI = r.LeaderboardMyRankUI;
        ranking.uiTweener = r.OfflineRankingTweener;
        r.OfflineRankingButton.OnClick.AddListener(ranking.DisplayLB);
    }

    private static void AddAds(World world, MainSceneRefs r, GameDataManager data)
    {
        var adsObject = new GameObject(world, "AdMobManager");
        var provider = adsObject.AddComponent<HouseAdProvider>();
        provider.card = HouseAdBuilder.Build(world);
        provider.houseAds = HouseAdBuilder.Catalogue();
        // The pattern also covers a world without LaunchOptions: then, as with AdsFail false, the
        // provider keeps its own default.
        if (world.Instances.Get<LaunchOptions>() is { AdsFail: true }) provider.FailEveryLoad = true;
        adsObject.AddComponent<AdMobManager>().provider = provider;
        var rewards = adsObject.AddComponent<LoadRewarded>();
        rewards.gameDataManager = data;
        rewards.InGameRewardsUI = r.Notif;
        rewards.DoublePointsReward = r.DoublePointsReward;
        // The loading screen and its status label are the same ones the offline ranking uses.
        rewards.LoadingScreenUI = r.LoadingScreenUI;
        rewards.LoadingScreenStatus = r.LoadingStatusUI;
        // ResultPanelBuilder has already added a listener that hides this button, so one press
        // both removes the offer and requests the advertisement.
        r.DoublePointsReward.OnClick.AddListener(rewards.LoadRewardedAd);
        r.HouseAd = provider.card;
        r.HouseAds = provider;
        r.Rewards = rewards;
        r.Interstitial = adsObject.AddComponent<LoadInterstitial>();
        r.FreeCoinsButton.OnClick.AddListener(rewards.LoadCoinRewardedAd);
        // The interstitial check runs on leaving the offline ranking: every tenth time, a house advertisement.
        r.OfflineRankingCloseButton.OnClick.AddListener(() =>
        {
            r.OfflineRankingTweener.CloseUI();
            r.Interstitial.AdsLimitChecker();
        });
        // Pairs each window with the action that closes it; a scene without MainSceneKeys skips
        // this. The offline ranking is closed through its button's Click, so that the interstitial
        // check above runs on this path too. The pop-up is listed before the shop it opens over.
        if (r.SceneComponents.GetComponent<MainSceneKeys>() is { } keys)
            keys.windows =
            [
                (provider.card.panel!, provider.card.Close),
                (r.PerkPopUp, () => r.PerkPopUp.SetActive(false)),
                (r.PerkShopWindow, () => r.PerkShopWindow.SetActive(false)),
                (r.IngameConsole, r.MainMenu.ConsoleController),
                (r.OfflineRankingWindow, r.OfflineRankingCloseButton.Click),
                (r.RanksMainCanvas, () => r.RanksMainCanvas.SetActive(false)),
            ];
        // Copies the launch setting into the toggle without raising its event; from then on the
        // listener writes the player's choice back to the provider.
        r.AdsFailToggle.SetIsOnWithoutNotify(provider.FailEveryLoad);
        r.AdsFailToggle.OnValueChanged.AddListener(on => provider.FailEveryLoad = on);
    }
}
