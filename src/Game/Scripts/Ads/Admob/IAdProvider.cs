namespace Dunmarrow.Game.Ads.Admob;

/// <summary>An advertisement network: initialised once, then asked for full-screen advertisements by unit.</summary>
public interface IAdProvider
{
    /// <summary>Starts the network; <paramref name="onReady"/> runs on the main thread when it is.</summary>
    void Initialize(Action onReady);

    /// <summary>Asks for an interstitial; answers the advertisement, or null and the error.</summary>
    void LoadInterstitial(string adUnitId, Action<IFullScreenAd?, string?> onLoaded);

    /// <summary>Asks for a rewarded advertisement; answers the advertisement, or null and the error.</summary>
    void LoadRewarded(string adUnitId, Action<IFullScreenAd?, string?> onLoaded);
}
