using System.Numerics;

namespace Dunmarrow.Engine.Tweening;

/// <summary>Tweens of a transform's local values, e.g. <c>transform.TweenScale(Vector2.One * 1.2f, 0.2f)</c>.</summary>
public static class TransformTweening
{
    public static Tween TweenScale(this Transform transform, Vector2 end, float duration) =>
        Start(transform, TransformProperty.Scale, end, duration);

    /// <summary>Scales uniformly to <paramref name="end"/> on both axes.</summary>
    public static Tween TweenScale(this Transform transform, float end, float duration) =>
        Start(transform, TransformProperty.Scale, new Vector2(end), duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector2 end, float duration) =>
        Start(transform, TransformProperty.Position, end, duration);

    /// <summary>Turns the local rotation to <paramref name="endDegrees"/> (no wrapping: 0 to 270 turns 270°).</summary>
    public static Tween TweenRotation(this Transform transform, float endDegrees, float duration) =>
        Start(transform, TransformProperty.Rotation, new Vector2(endDegrees, 0), duration);

    /// <summary>Kills every tween whose target is this transform.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.GameObject.World.Tweens.KillTweensOf(transform, complete);

    private static Tween Start(Transform transform, TransformProperty property, Vector2 end, float duration) =>
        transform.GameObject.World.Tweens.Add(new TransformTween(transform, property, end, duration));
}
