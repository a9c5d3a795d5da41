using System.Collections;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Sequences;
using Dunmarrow.Game.Ads.Admob;
using Dunmarrow.Game.GameTime;

namespace Dunmarrow.Game.Ads;

/// <summary>
/// The desktop's advertisement network: house advertisements of our own (tips, maps, features), shown
/// on a full-screen card with a short countdown. The preference <see cref="FailLoadsPreference"/> makes
/// every load fail, so the failure flows can be seen.
/// </summary>
public sealed class HouseAdProvider : Component, IAdProvider
{
    public const string FailLoadsPreference = "AdsFailLoads";
    public const float LoadSeconds = 0.3f;

    public HouseAdCard? card;

    /// <summary>The tips and features shown in turn before the maps (scene data).</summary>
    public HouseAdContent[] houseAds = HouseAdContent.Tips;
    public float interstitialSeconds = 3;
    public float rewardedSeconds = 5;

    private int next;

    /// <summary>Every load answers an error while set.</summary>
    public bool FailEveryLoad
    {
        get => World.Prefs.GetInt(FailLoadsPreference) == 1;
        set => World.Prefs.SetInt(FailLoadsPreference, value ? 1 : 0);
    }

    public void Initialize(Action onReady) => StartCoroutine(After(0, onReady));

    public void LoadInterstitial(string adUnitId, Action<IFullScreenAd?, string?> onLoaded) =>
        StartCoroutine(After(LoadSeconds, () => Answer(onLoaded, interstitialSeconds, rewarded: false)));

    public void LoadRewarded(string adUnitId, Action<IFullScreenAd?, string?> onLoaded) =>
        StartCoroutine(After(LoadSeconds, () => Answer(onLoaded, rewardedSeconds, rewarded: true)));

    private void Answer(Action<IFullScreenAd?, string?> onLoaded, float seconds, bool rewarded)
    {
        if (FailEveryLoad)
        {
            onLoaded(null, "No fill: every load fails (" + FailLoadsPreference + " is on)");
            return;
        }
        onLoaded(new HouseAd(NextContent(), card, seconds, rewarded), null);
    }

    /// <summary>The cards take turns: the tips and features, then each map of the rotation.</summary>
    private HouseAdContent NextContent()
    {
        var maps = MapManager.Instance?.maps ?? [];
        int count = houseAds.Length + maps.Count;
        if (count == 0) return HouseAdContent.Tips[0];
        int i = next++ % count;
        if (i < houseAds.Length) return houseAds[i];
        var map = maps[i - houseAds.Length];
        return new HouseAdContent("MAP", map.mapName, "One of the maps of the rotation. Learn its walls and cover before your next match.", map.mapPreview);
    }

    private static IEnumerator After(float seconds, Action action)
    {
        if (seconds > 0) yield return new WaitForSeconds(seconds);
        else yield return null;
        action();
    }
}
