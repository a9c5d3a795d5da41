using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Tweening;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>The in-match HUD's personal counters and their pulse.</summary>
public sealed class InGameUIManager : Component
{
    public static InGameUIManager? Instance => Singleton<InGameUIManager>.Instance;

    public Transform? playerKillsTransform;
    public Transform? playerDeathsTransform;
    public Label? MyKillUI;
    public Label? MyDeathUI;
    public Label? Notif;
    public GameObject? DoublePointsReward;
    public Label? DoublePointsRewardText;

    public bool isTweeningPkill;
    private bool isTweeningPdeath;

    protected override void Awake() => Singleton<InGameUIManager>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    public void PlayScoreAdd() => Pulse(playerKillsTransform, ref isTweeningPkill, () => isTweeningPkill = false);

    public void PlayDeathAdd() => Pulse(playerDeathsTransform, ref isTweeningPdeath, () => isTweeningPdeath = false);

    private static void Pulse(Transform? target, ref bool running, Action done)
    {
        if (target is null || running) return;
        running = true;
        target.LocalScale = Vector2.One;
        target.TweenScale(1.35f, 0.12f).SetEase(Ease.OutCubic).SetLoops(2, LoopType.Yoyo).OnComplete(done);
    }
}
