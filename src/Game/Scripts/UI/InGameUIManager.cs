using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Tweening;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Tweeners;

namespace Dunmarrow.Game.UI;

/// <summary>The match HUD's objects that the player's components pick up, and the pulse of the personal counters.</summary>
public sealed class InGameUIManager : Component
{
    public static readonly Vector2 PulseScale = new(4, 4);
    public const float PulseHalf = 0.15f;

    public Transform? playerKillsTransform;
    public Transform? playerDeathsTransform;
    public GameObject? ScoreboardCanvas;
    public Label? TMDScoreUI;
    public Button? ScoreboardButton;
    public GameObject? ScoreboardContentCanvas;
    public UIDisplayOnTweener? scoreboardTweener;
    public Label? MyKillUI;
    public Label? MyDeathUI;
    public Label? Notif;
    public Button? DoublePointsReward;
    public Label? DoublePointsRewardText;
    public bool isTweeningPkill;

    /// <summary>Fades the HUD controls under the board while it shows.</summary>
    public OverlayCover? scoreboardCover;

    /// <summary>
    /// Asks for fresh rows when the board opens: the local player's board sets it while it lives. Without
    /// it (the match is over and the player gone) the board shows the rows it last drew.
    /// </summary>
    public Action? RefreshScoreboard;

    /// <summary>Open or opening; the board stays on screen while it shrinks away after closing.</summary>
    public bool ScoreboardShown { get; private set; }

    private Vector2 deathsRestScale = Vector2.One;

    public static InGameUIManager? Instance => Singleton<InGameUIManager>.Instance;

    protected override void Awake()
    {
        Singleton<InGameUIManager>.Instance = this;
        if (playerDeathsTransform is not null) deathsRestScale = playerDeathsTransform.LocalScale;
    }

    protected override void OnDestroy() => World.Instances.Clear(this);

    public void PlayScoreAdd()
    {
        if (isTweeningPkill || playerKillsTransform is null) return;
        isTweeningPkill = true;
        Pulse(playerKillsTransform).OnComplete(() => isTweeningPkill = false);
    }

    public void PlayDeathAdd()
    {
        if (playerDeathsTransform is null) return;
        // Every death pulses; a pulse still running is cut back to rest first, or the new one would
        // start from the enlarged scale and leave the counter there.
        playerDeathsTransform.KillTweens();
        playerDeathsTransform.LocalScale = deathsRestScale;
        Pulse(playerDeathsTransform);
    }

    public void OpenScoreboard()
    {
        ScoreboardShown = true;
        scoreboardTweener?.OpenUI();
        scoreboardCover?.Cover();
    }

    public void CloseScoreboard()
    {
        ScoreboardShown = false;
        scoreboardTweener?.CloseUI();
        scoreboardCover?.Uncover();
    }

    /// <summary>Opens the board with fresh rows (its button, or its key held down).</summary>
    public void ShowScoreboard()
    {
        RefreshScoreboard?.Invoke();
        OpenScoreboard();
    }

    /// <summary>The board button: opens the board, or closes it.</summary>
    public void ToggleScoreboard()
    {
        if (ScoreboardShown) CloseScoreboard();
        else ShowScoreboard();
    }

    private static Tween Pulse(Transform counter) =>
        counter.TweenScale(PulseScale, PulseHalf).SetEase(Ease.OutCubic).SetLoops(2, LoopType.Yoyo);
}
