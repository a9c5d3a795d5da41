/*
 * Evaluates each curve as a closed formula of the progress within one cycle, sharing small square
 * and cube helpers. Progress at or beyond either end returns exactly 0 or 1 before a formula is
 * chosen.
 */
namespace Dunmarrow.Engine.Tweening;

/// <summary>Maps linear progress 0..1 to eased progress (the back easings overshoot).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// One more than the overshoot, so InBack ends at 2.70158 - 1.70158 = 1.
    /// </summary>
    private const float BackCubic = BackOvershoot + 1f;

    public static float Evaluate(Ease ease, float t)
    {
        // The exponential formulas miss their ends: InExpo at 0 would give 2^-10, about 0.001.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        // The in-out curves join two halves at 0.5; InOutQuad at 0.75 gives 1 - 0.5² / 2 = 0.875.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - Sq(-2 * t + 2) / 2,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - Cube(1 - t),
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - Cube(-2 * t + 2) / 2,
            Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.InExpo => MathF.Pow(2, 10 * t - 10),
            Ease.OutExpo => 1 - MathF.Pow(2, -10 * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            Ease.InBack => BackCubic * t * t * t - BackOvershoot * t * t,
            Ease.OutBack => 1 + BackCubic * Cube(t - 1) + BackOvershoot * Sq(t - 1),
            _ => t,
        };
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;
}
