namespace Dunmarrow.Engine.Input;

/// <summary>
/// The player's tuning of turning by mouse: a sensitivity factor, inverted direction, and smoothing that
/// spreads each motion over the next frames. The filter keeps its own carry from frame to frame.
/// </summary>
public sealed class MouseAim
{
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 4f;
    public const float MaxSmoothing = 0.9f;

    /// <summary>Frame rate the smoothing factor is stated for; other rates keep the same feel.</summary>
    private const float SmoothingRate = 60f;

    private float sensitivity = 1;
    private float smoothing;
    private float carry;

    public float Sensitivity { get => sensitivity; set => sensitivity = Math.Clamp(Finite(value, 1), MinSensitivity, MaxSensitivity); }

    /// <summary>0 turns at once; towards <see cref="MaxSmoothing"/> more of each motion is left for later frames.</summary>
    public float Smoothing { get => smoothing; set => smoothing = Math.Clamp(Finite(value, 0), 0, MaxSmoothing); }

    public bool Invert { get; set; }

    /// <summary>This frame's turn from the raw mouse motion, after sensitivity, direction and smoothing.</summary>
    public float Filter(float rawDelta, float deltaTime)
    {
        float wanted = rawDelta * sensitivity * (Invert ? -1 : 1);
        if (smoothing <= 0 || deltaTime <= 0)
        {
            carry = 0;
            return wanted;
        }
        // What is left behind is handed on, never lost: the total turn matches the motion.
        float keep = MathF.Pow(smoothing, deltaTime * SmoothingRate);
        float total = carry + wanted;
        carry = total * keep;
        if (MathF.Abs(carry) < 0.01f) carry = 0;
        return total - carry;
    }

    /// <summary>Forgets motion not yet turned, e.g. when the window lets the mouse go.</summary>
    public void Reset() => carry = 0;

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
