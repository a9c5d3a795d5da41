using Dunmarrow.Engine;
using Dunmarrow.Engine.Tweening;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Tweeners;

/// <summary>
/// Opens a window by fading its group in, then pops its close button in; closes by fading out and
/// shrinking the button, hiding the window once the fade is done.
/// </summary>
public sealed class UIFader : Component
{
    public CanvasGroup? canvasGroup;
    public GameObject? parentCanvas;
    public Transform? backButton;
    public float targetPos = 1;
    public float defaultPos;
    public float duration = 0.3f;
    public float durationBackButton = 0.2f;
    public float durationClosed = 0.25f;

    public void OpenUI()
    {
        StopRunning();
        parentCanvas?.SetActive(true);
        if (canvasGroup is not { } group) return;
        Tween.Alpha(group, () => group.Alpha, a => group.Alpha = a, targetPos, duration).SetEase(Ease.OutExpo).OnComplete(() =>
            backButton?.TweenScale(1, durationBackButton).SetEase(Ease.OutExpo));
    }

    public void CloseUI()
    {
        StopRunning();
        backButton?.TweenScale(0, durationClosed).SetEase(Ease.OutExpo);
        if (canvasGroup is not { } group)
        {
            parentCanvas?.SetActive(false);
            return;
        }
        Tween.Alpha(group, () => group.Alpha, a => group.Alpha = a, defaultPos, durationClosed).SetEase(Ease.OutExpo)
            .OnComplete(() => parentCanvas?.SetActive(false));
    }

    private void StopRunning()
    {
        if (canvasGroup is not null) Tween.KillTweensOf(canvasGroup);
        backButton?.KillTweens();
    }
}
