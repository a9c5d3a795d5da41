/*
 * Holds at most one advertisement of each kind and swaps it for a new one through provider
 * callbacks. Start initialises the provider, whose ready callback preloads both kinds; each load
 * drops the old advertisement first and stores the new one when the answer arrives. The show
 * methods check the loaded flag, the reference and CanShowAd before showing. An interstitial
 * reloads itself after closing or failing to open, whereas a rewarded one reloads only when the
 * caller passes renew. Without a provider nothing loads, and both show methods report that nothing
 * is ready.
 */
using System.Globalization;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Ads.Admob;

/// <summary>
/// The advertisement wrapper: keeps one interstitial and one rewarded advertisement loaded through the
/// provider and shows them, telling the reward flows what happened.
/// </summary>
public sealed class AdMobManager : Component
{
    public static AdMobManager? Instance => Singleton<AdMobManager>.Instance;

    public string _bannerAdUnitId = "";
    public string _interstitialAdUnitId = "";
    public string _rewardedAdUnitId = "";

    /// <summary>The network the advertisements come from; set in the scene.</summary>
    public IAdProvider? provider;

    public IFullScreenAd? _interstitialAd;
    public IFullScreenAd? _rewardedAd;
    public bool _isInterstitialLoaded;
    /// <summary>
    /// Tells a failed load from one still under way: set when an answer brings no advertisement,
    /// cleared when the next load starts.
    /// </summary>
    public bool _isInterstitialFailed;
    public bool _isRewardedLoaded;

    protected override void Awake() => Singleton<AdMobManager>.Instance = this;

    protected override void Start() => provider?.Initialize(() =>
    {
        Debug.Log("Mobile Ads SDK initialized.");
        PreloadAds();
    });

    protected override void OnDestroy()
    {
        // Awake lets a later manager take over the instance, so an earlier one destroyed
        // afterwards must leave the newer registration alone.
        if (Instance != this) return;
        World.Instances.Clear(this);
        _interstitialAd?.Destroy();
        _rewardedAd?.Destroy();
    }

    public void PreloadAds()
    {
        LoadInterstitialAd();
        LoadRewardedAd(null, null);
    }

    public void LoadInterstitialAd()
    {
        // State is reset before the request, so until the answer comes the interstitial counts as
        // neither loaded nor failed, and a show attempt meanwhile is refused without starting a
        // second load.
        _isInterstitialFailed = false;
        _interstitialAd?.Destroy();
        _interstitialAd = null;
        _isInterstitialLoaded = false;
        Debug.Log("Loading the interstitial ad.");
        provider?.LoadInterstitial(_interstitialAdUnitId, (ad, error) =>
        {
            if (ad is null)
            {
                Debug.Log("interstitial ad failed to load an ad with error : " + error);
                _isInterstitialFailed = true;
                return;
            }
            Debug.Log("Interstitial ad loaded with response : " + ad.ResponseInfo);
            _isInterstitialLoaded = true;
            _isInterstitialFailed = false;
            _interstitialAd = ad;
            RegisterInterstitialEvents(ad);
        });
    }

    /// <summary>Shows the interstitial if one is ready; <paramref name="canShow"/> learns whether it was.</summary>
    public void ShowInterstitialAd(Action<bool>? canShow = null)
    {
        // The flag alone is not enough, because the provider can still refuse a loaded
        // advertisement through CanShowAd.
        if (_isInterstitialLoaded && _interstitialAd is { } ad && ad.CanShowAd())
        {
            // The caller hears the answer before the advertisement opens, so it can prepare for
            // the interruption.
            canShow?.Invoke(true);
            Debug.Log("Showing interstitial ad.");
            ad.Show();
            return;
        }
        canShow?.Invoke(false);
        Debug.Log("Interstitial ad is not ready yet.");
        // Retries only after a failed load. For example, a load fails, this call answers false and
        // requests another, and a later call can show it once it has arrived.
        if (_isInterstitialFailed) LoadInterstitialAd();
    }

    /// <summary>Loads a rewarded advertisement; the two callbacks are accepted and not used.</summary>
    public void LoadRewardedAd(Action<GameReward>? onLoaded, Action<GameReward>? onFailed)
    {
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        _isRewardedLoaded = false;
        provider?.LoadRewarded(_rewardedAdUnitId, (ad, error) =>
        {
            // No failure flag is kept here; a retry comes from ShowRewardedAd being called with
            // renew while nothing is ready.
            if (ad is null)
            {
                Debug.Log("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            Debug.Log("Rewarded ad loaded with response : " + ad.ResponseInfo);
            _rewardedAd = ad;
            _isRewardedLoaded = true;
        });
    }

    /// <summary>Shows the rewarded advertisement; the reward is given on closing, never by the network's own callback.</summary>
    public void ShowRewardedAd(Action<bool>? onOpened, Action<GameReward>? onLoaded, Action<GameReward>? onFailed, Action<GameReward>? onClosed, bool renew)
    {
        if (!_isRewardedLoaded || _rewardedAd is not { } ad || !ad.CanShowAd())
        {
            onFailed?.Invoke(GameReward.Failed);
            if (renew) LoadRewardedAd(null, null);
            return;
        }
        // Handlers are attached at show time because they capture this call's callbacks. Closing
        // or failing clears the loaded flag, so the next show waits for a newly loaded
        // advertisement with no handlers from this call.
        ad.OnAdFullScreenContentOpened += () =>
        {
            Debug.Log("Rewarded ad full screen content opened.");
            onOpened?.Invoke(true);
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Debug.Log("Rewarded ad failed to open full screen content with error : " + error);
            _isRewardedLoaded = false;
            onFailed?.Invoke(GameReward.Failed);
        };
        ad.OnAdPaid += (value, currency) =>
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", value, currency));
            _isRewardedLoaded = true;
            // onLoaded is driven by the paid event during showing, not by the load finishing.
            onLoaded?.Invoke(GameReward.Done);
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            onClosed?.Invoke(GameReward.Done);
            _isRewardedLoaded = false;
            Debug.Log("Rewarded Closed");
            // Runs after onClosed, since loading destroys the advertisement that has just closed.
            if (renew) LoadRewardedAd(null, null);
        };
        // The network's reward callback only writes to the log; callers get their result through
        // the events above. The invariant culture keeps number formatting the same whatever the
        // device's language.
        ad.Show((type, amount) => Debug.Log(string.Format(CultureInfo.InvariantCulture, "Rewarded ad rewarded the user. Type: {0}, amount: {1}.", type, amount)));
    }

    private void RegisterInterstitialEvents(IFullScreenAd ad)
    {
        ad.OnAdPaid += (value, currency) => Debug.Log(string.Format(CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", value, currency));
        ad.OnAdImpressionRecorded += () => Debug.Log("Interstitial ad recorded an impression.");
        ad.OnAdClicked += () => Debug.Log("Interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Debug.Log("Interstitial ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            Debug.Log("Interstitial ad full screen content closed.");
            // Destroys the used interstitial and requests the next one, so a replacement is on its
            // way before the next show.
            LoadInterstitialAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Debug.Log("Interstitial ad failed to open full screen content with error : " + error);
            LoadInterstitialAd();
        };
    }
}
