namespace Dunmarrow.Engine.Audio.Synth;

/// <summary>A second-order filter section (band-pass or resonant low-pass) with its running state.</summary>
public struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    /// <summary>Band-pass with a peak gain of 1 at <paramref name="hz"/>; higher <paramref name="q"/> is narrower.</summary>
    public void SetBandPass(float hz, float q, int rate)
    {
        float w = 2 * MathF.PI * Math.Clamp(hz, 10, rate * 0.45f) / rate;
        float alpha = MathF.Sin(w) / (2 * q);
        float a0 = 1 + alpha;
        b0 = alpha / a0;
        b1 = 0;
        b2 = -alpha / a0;
        a1 = -2 * MathF.Cos(w) / a0;
        a2 = (1 - alpha) / a0;
    }

    public void SetLowPass(float hz, float q, int rate)
    {
        float w = 2 * MathF.PI * Math.Clamp(hz, 10, rate * 0.45f) / rate;
        float alpha = MathF.Sin(w) / (2 * q);
        float cos = MathF.Cos(w);
        float a0 = 1 + alpha;
        b0 = (1 - cos) / 2 / a0;
        b1 = (1 - cos) / a0;
        b2 = b0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }
}
