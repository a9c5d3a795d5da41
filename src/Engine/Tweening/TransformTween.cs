/*
 * Interpolates one local value of a transform, with the property choosing both what is read at the
 * start and what is written each step. The two switches must therefore agree.
 */
using System.Numerics;

namespace Dunmarrow.Engine.Tweening;

/// <summary>Drives a transform's local scale, position or rotation without capturing closures.</summary>
internal sealed class TransformTween(Transform transform, TransformProperty property, Vector2 end, float duration)
    : Tween(transform, duration)
{
    /// <summary>
    /// A rotation uses only X. It interpolates plainly, so 350 to 10 passes through 180 at k = 0.5.
    /// </summary>
    private Vector2 from;

    protected override void CaptureStart() => from = property switch
    {
        TransformProperty.Scale => transform.LocalScale,
        TransformProperty.Position => transform.LocalPosition,
        _ => new Vector2(transform.LocalRotation, 0),
    };

    protected override void Apply(float k)
    {
        var v = from + (end - from) * k;
        switch (property)
        {
            case TransformProperty.Scale: transform.LocalScale = v; break;
            case TransformProperty.Position: transform.LocalPosition = v; break;
            default: transform.LocalRotation = v.X; break;
        }
    }
}
