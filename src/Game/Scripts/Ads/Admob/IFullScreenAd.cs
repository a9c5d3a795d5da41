namespace Dunmarrow.Game.Ads.Admob;

/// <summary>A loaded full-screen advertisement and the events it raises while shown.</summary>
public interface IFullScreenAd
{
    /// <summary>The network's description of the answer that brought this advertisement.</summary>
    string ResponseInfo { get; }

    event Action<long, string>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<string>? OnAdFullScreenContentFailed;

    bool CanShowAd();

    /// <summary>Shows it; a rewarded advertisement also reports the user's reward (type and amount).</summary>
    void Show(Action<string, double>? onUserEarnedReward = null);

    void Destroy();
}
