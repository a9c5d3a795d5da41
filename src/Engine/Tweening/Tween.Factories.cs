using System.Numerics;

namespace Dunmarrow.Engine.Tweening;

public abstract partial class Tween
{
    /// <summary>Animates any float through a getter and a setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        To(null, getter, setter, end, duration);

    /// <summary>As <see cref="To(Func{float}, Action{float}, float, float)"/>, stopping when <paramref name="target"/> is destroyed.</summary>
    public static Tween To(object? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        ManagerFor(target).Add(new FloatTween(target, getter, setter, end, duration, clamp01: false));

    /// <summary>Animates any 2D value, e.g. a UI element's anchored position.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        To(null, getter, setter, end, duration);

    public static Tween To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        ManagerFor(target).Add(new Vector2Tween(target, getter, setter, end, duration));

    /// <summary>Animates a transparency; the value is kept within 0..1 even by overshooting easings.</summary>
    public static Tween Alpha(object target, Func<float> getter, Action<float> setter, float end, float duration) =>
        ManagerFor(target).Add(new FloatTween(target, getter, setter, Math.Clamp(end, 0, 1), duration, clamp01: true));

    /// <summary>Kills every tween of <paramref name="target"/> in its world; returns how many were running.</summary>
    public static int KillTweensOf(object target, bool complete = false) => ManagerFor(target).KillTweensOf(target, complete);

    public static bool IsTweening(object target) => ManagerFor(target).IsTweening(target);

    internal static TweenManager ManagerFor(object? target) => target switch
    {
        Transform t => t.GameObject.World.Tweens,
        GameObject g => g.World.Tweens,
        Component { GameObject: not null } c => c.World.Tweens,
        _ => World.Current.Tweens,
    };
}
