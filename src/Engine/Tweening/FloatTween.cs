/*
 * Interpolates a float from the value its getter returns at the start to a fixed end.
 */
namespace Dunmarrow.Engine.Tweening;

internal sealed class FloatTween(object? target, Func<float> getter, Action<float> setter, float end, float duration, bool clamp01)
    : Tween(target, duration)
{
    private float from;

    protected override void CaptureStart() => from = getter();

    protected override void Apply(float k)
    {
        float v = from + (end - from) * k;
        // Clamps the value because k itself may overshoot.
        setter(clamp01 ? Math.Clamp(v, 0, 1) : v);
    }
}
