using Dunmarrow.Engine;
using Dunmarrow.Game.Ads.Admob;

namespace Dunmarrow.Game.Ads;

/// <summary>Shows the interstitial on every tenth use of the control it is bound to.</summary>
public sealed class LoadInterstitial : Component
{
    public const string CheckAdsShow = "CheckAdsShow";
    public const int ShowEvery = 10;

    public void AdsLimitChecker()
    {
        int uses = World.Prefs.GetInt(CheckAdsShow);
        if (uses >= ShowEvery - 1)
        {
            World.Prefs.SetInt(CheckAdsShow, 0);
            AdMobManager.Instance?.ShowInterstitialAd();
        }
        else World.Prefs.SetInt(CheckAdsShow, uses + 1);
    }
}
