/*
 * Runs one advertisement at a time on a scene panel, whose active state is what IsShowing reports.
 * Present fills the panel, stores three callbacks and starts the countdown; Update counts down and
 * at zero unlocks the close button and reports the advertisement as watched; Close hides the panel
 * and reports the end. Check IsShowing before Present, because a second call replaces the
 * callbacks of the first.
 */
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Ads;

/// <summary>
/// The full-screen card of a house advertisement: what it shows, a countdown, then a close button.
/// Closing is allowed once the countdown has run out, as with a network's advertisement.
/// </summary>
public sealed class HouseAdCard : Component
{
    public GameObject? panel;
    public Label? kindText;
    public Label? titleText;
    public Label? bodyText;
    public Image? picture;

    /// <summary>The picture's frame, hidden for a card without one; the texts then take the width.</summary>
    public GameObject? pictureFrame;
    public float textLeftWithPicture = 400;
    public float textLeftAlone = 36;
    public Label? countdownText;
    public Button? closeButton;
    public Button? cardButton;

    private float remaining;
    /// <summary>
    /// Turns true when the countdown ends. It keeps Update from calling onWatched a second time and
    /// is what lets Close through.
    /// </summary>
    private bool watched;
    private bool rewarded;
    private Action? onWatched;
    private Action? onClicked;
    private Action? onClosed;
    private Selectable? focusBefore;

    public bool IsShowing => panel?.ActiveSelf ?? false;

    public float Remaining => remaining;

    public bool CanClose => IsShowing && watched;

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(Close);
        // Reads the field at click time, so this one listener serves each advertisement in turn
        // and does nothing once Close has cleared the callback.
        cardButton?.OnClick.AddListener(() => onClicked?.Invoke());
    }

    public void Present(HouseAdContent content, float seconds, bool isRewarded, Action onWatched, Action onClicked, Action onClosed)
    {
        this.onWatched = onWatched;
        this.onClicked = onClicked;
        this.onClosed = onClosed;
        rewarded = isRewarded;
        remaining = seconds;
        watched = false;
        if (kindText is not null) kindText.Text = isRewarded ? content.Kind + "  ·  REWARDED" : content.Kind;
        if (titleText is not null) titleText.Text = content.Title;
        if (bodyText is not null) bodyText.Text = content.Text;
        if (picture is not null)
        {
            picture.Texture = content.Picture;
            picture.Color = content.Tint ?? Color.White;
        }
        bool hasPicture = content.Picture is not null;
        pictureFrame?.SetActive(hasPicture);
        // Only the left edge moves and the vertical offset is kept: with the default values the
        // texts start at 400 beside a picture and at 36 without one.
        foreach (var text in new[] { titleText, bodyText })
            if (text?.GetComponent<RectTransform>() is { } rect)
                rect.OffsetMin = new System.Numerics.Vector2(hasPicture ? textLeftWithPicture : textLeftAlone, rect.OffsetMin.Y);
        if (closeButton is not null) closeButton.Interactable = false;
        // Taken before Update moves the focus to the close button, so that Close can give it back.
        focusBefore = World.Ui.Focused;
        panel?.SetActive(true);
        ShowCountdown();
    }

    protected override void Update()
    {
        if (!IsShowing || watched) return;
        remaining -= Time.DeltaTime;
        if (remaining > 0)
        {
            ShowCountdown();
            return;
        }
        watched = true;
        if (countdownText is not null) countdownText.Text = rewarded ? "<color=lime>Reward earned</color>" : "";
        if (closeButton is not null)
        {
            closeButton.Interactable = true;
            World.Ui.Focus(closeButton, keyboard: World.Ui.FocusVisible);
        }
        onWatched?.Invoke();
    }

    /// <summary>The close button, also Enter or Escape once the countdown is over.</summary>
    public void Close()
    {
        if (!CanClose) return;
        panel?.SetActive(false);
        // The earlier control gets the focus back only if it can still be used.
        if (focusBefore is { IsInteractable: true } back) World.Ui.Focus(back, keyboard: World.Ui.FocusVisible);
        focusBefore = null;
        // The callbacks are cleared before onClosed runs, so a handler that presents the next
        // advertisement at once does not have its new callbacks wiped.
        var closed = onClosed;
        onWatched = onClicked = onClosed = null;
        closed?.Invoke();
    }

    private void ShowCountdown()
    {
        if (countdownText is null) return;
        // Rounds up, so 2.3 s left reads "3" and "1" stays until the time is over; a negative rest
        // reads "0".
        string seconds = Math.Ceiling(Math.Max(0, remaining)).ToString(CultureInfo.InvariantCulture);
        countdownText.Text = (rewarded ? "Reward in " : "Close in ") + seconds;
    }
}
