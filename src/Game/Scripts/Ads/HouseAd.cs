/*
 * Puts one house advertisement behind the full-screen advertisement interface by handing its
 * content to a HouseAdCard and turning the card's callbacks into events. Show either raises the
 * failure event and stops, or presents the content and then raises opened and impression. Paid and
 * the reward follow when the countdown runs out, and closed when the player closes the card.
 */
namespace Dunmarrow.Game.Ads;

/// <summary>A house advertisement loaded from the game itself, shown once on the scene's card.</summary>
public sealed class HouseAd(HouseAdContent content, HouseAdCard? card, float seconds, bool rewarded) : Admob.IFullScreenAd
{
    private bool shown;
    private bool destroyed;

    public HouseAdContent Content { get; } = content;

    public string ResponseInfo => "house advertisement \"" + Content.Title + "\"";

    public event Action<long, string>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<string>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => !shown && !destroyed;

    public void Show(Action<string, double>? onUserEarnedReward = null)
    {
        if (card is null || card.IsShowing)
        {
            OnAdFullScreenContentFailed?.Invoke(card is null ? "no card to show it on" : "another advertisement is showing");
            return;
        }
        // Set only after the card is found free, so a refused Show leaves CanShowAd true.
        shown = true;
        // The lambdas read the event fields when they run, so after Destroy a card still on screen
        // raises no events here, though the reward callback can still be called.
        card.Present(Content, seconds, rewarded, onWatched: () =>
        {
            // House advertisements earn nothing; the event keeps the flows those of a paying network.
            OnAdPaid?.Invoke(0, "XXX");
            if (rewarded) onUserEarnedReward?.Invoke("", 1);
        }, onClicked: () => OnAdClicked?.Invoke(), onClosed: () => OnAdFullScreenContentClosed?.Invoke());
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
    }

    public void Destroy()
    {
        destroyed = true;
        OnAdPaid = null;
        OnAdImpressionRecorded = null;
        OnAdClicked = null;
        OnAdFullScreenContentOpened = null;
        OnAdFullScreenContentClosed = null;
        OnAdFullScreenContentFailed = null;
    }
}
