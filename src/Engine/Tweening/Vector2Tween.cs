/*
 * Interpolates a 2D value, reading its start through the getter and writing through the setter.
 */
using System.Numerics;

namespace Dunmarrow.Engine.Tweening;

internal sealed class Vector2Tween(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    : Tween(target, duration)
{
    private Vector2 from;

    protected override void CaptureStart() => from = getter();

    /// <summary>
    /// Not clamped: k = 1.1 lands 10% past the end.
    /// </summary>
    protected override void Apply(float k) => setter(from + (end - from) * k);
}
