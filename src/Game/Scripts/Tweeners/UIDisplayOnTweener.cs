using Dunmarrow.Engine;
using Dunmarrow.Engine.Tweening;

namespace Dunmarrow.Game.Tweeners;

/// <summary>
/// Opens a window by growing its panel, then pops its close button in; closes by shrinking both and
/// hiding the window once the panel is down.
/// </summary>
public sealed class UIDisplayOnTweener : Component
{
    public GameObject? parentCanvas;
    public Transform? wholeDisplay;
    public Transform? backButton;
    public float targetPos = 1;
    public float defaultPos;
    public float duration = 0.35f;
    public float durationBackButton = 0.2f;
    public float durationClosed = 0.25f;

    public void OpenUI()
    {
        StopRunning();
        parentCanvas?.SetActive(true);
        if (wholeDisplay is null) return;
        wholeDisplay.TweenScale(targetPos, duration).SetEase(Ease.OutExpo).OnComplete(() =>
            backButton?.TweenScale(1, durationBackButton).SetEase(Ease.OutExpo));
    }

    public void CloseUI()
    {
        StopRunning();
        backButton?.TweenScale(0, durationClosed).SetEase(Ease.OutExpo);
        if (wholeDisplay is null)
        {
            parentCanvas?.SetActive(false);
            return;
        }
        wholeDisplay.TweenScale(defaultPos, durationClosed).SetEase(Ease.OutExpo).OnComplete(() => parentCanvas?.SetActive(false));
    }

    /// <summary>A half-finished opening must not pop the button in, nor a closing hide a reopened window.</summary>
    private void StopRunning()
    {
        wholeDisplay?.KillTweens();
        backButton?.KillTweens();
    }
}
