/*
 * Puts the house-advertisement provider, the manager above it and the rewarded and interstitial
 * flows into one ProfileWorld, so that tests can play an offer from start to finish. The
 * constructor adds the components while the profile is being set up, then lets half a second pass.
 * A test starts a flow through Profile.Run, sits the card out with WatchAndClose, and reads the
 * outcome from Result or the profile's data.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Ads;
using Dunmarrow.Game.Ads.Admob;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.Tests.GameData;

namespace Dunmarrow.Game.Tests.Ads;

/// <summary>A profile with the advertisement wrapper over the house advertisements and both reward flows.</summary>
internal sealed class AdWorld : IDisposable
{
    public AdWorld(DateOnly today, bool failLoads = false, Action<ProfileWorld>? before = null)
    {
        // Locals carry the components out of the callback, because get-only properties cannot be
        // assigned inside a lambda. The callback must have run by the time the ProfileWorld
        // constructor returns.
        AdMobManager? ads = null;
        LoadRewarded? rewards = null;
        LoadInterstitial? interstitial = null;
        HouseAdCard? card = null;
        Profile = new ProfileWorld(today, beforeLoad: w => w.Prefs.SetInt(HouseAdProvider.FailLoadsPreference, failLoads ? 1 : 0), addComponents: go =>
        {
            card = HouseAdBuilder.Build(go.World);
            var provider = go.AddComponent<HouseAdProvider>();
            provider.card = card;
            ads = go.AddComponent<AdMobManager>();
            ads.provider = provider;
            rewards = go.AddComponent<LoadRewarded>();
            rewards.InGameRewardsUI = new GameObject(go.World, "Notif").AddComponent<Label>();
            rewards.DoublePointsReward = new GameObject(go.World, "DoublePointsReward").AddComponent<Button>();
            rewards.LoadingScreenUI = new GameObject(go.World, "LoadingScreenUI");
            rewards.LoadingScreenUI.SetActive(false);
            interstitial = go.AddComponent<LoadInterstitial>();
        });
        Ads = ads!;
        Rewards = rewards!;
        Interstitial = interstitial!;
        Card = card!;
        // Gives the first loads time to finish; tests make their offers straight after
        // construction.
        Profile.StepSeconds(0.5f);
    }

    public ProfileWorld Profile { get; }
    public AdMobManager Ads { get; }
    public LoadRewarded Rewards { get; }
    public LoadInterstitial Interstitial { get; }
    public HouseAdCard Card { get; }

    public string Result => Rewards.InGameRewardsUI!.Text;

    /// <summary>Sits through the countdown and closes the card, as a player does.</summary>
    public void WatchAndClose()
    {
        // The click after one second must leave the card open, since the countdown still runs;
        // five more seconds outlast it.
        Assert.True(Card.IsShowing);
        Profile.StepSeconds(1);
        Profile.Run(Card.closeButton!.Click);
        Assert.True(Card.IsShowing);
        Profile.StepSeconds(5);
        Profile.Run(Card.closeButton.Click);
        Assert.False(Card.IsShowing);
        Profile.Step();
    }

    public void Dispose() => Profile.Dispose();
}
