using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Tweening;

namespace Dunmarrow.Game.Tweeners;

/// <summary>A scale pulse that starts with the object and holds still while the component is off.</summary>
public sealed class UISquizerTweener : Component
{
    public Transform? targetUI;
    public Vector2 endVal = new(1.1f, 1.1f);
    public float durations = 0.6f;
    public int cycleCount = -1;
    public LoopType cycleMode = LoopType.Yoyo;
    public Tween? tween;

    protected override void Awake()
    {
        targetUI ??= Transform;
        tween = targetUI.TweenScale(endVal, durations).SetLoops(cycleCount, cycleMode);
    }

    protected override void OnEnable() => tween?.Resume();

    protected override void OnDisable() => tween?.Pause();

    protected override void OnDestroy() => tween?.Kill();
}
