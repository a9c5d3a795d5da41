/*
 * Filters a sound by overwriting its buffer in one forward pass. At the start of each block a
 * filter asks Sweep for the current cutoff, turns it into coefficients through OnePole or a
 * Biquad, and holds them until the next block. The fixed-cutoff overloads run the same path with
 * equal ends. Filter state starts from zero on each call, so a sound split over several calls
 * would restart at each piece.
 */
namespace Dunmarrow.Engine.Audio.Synth;

/// <summary>In-place filters whose cutoff may sweep exponentially across the buffer.</summary>
public static class Filters
{
    // Coefficients are refreshed every few samples: smooth enough for sweeps, far cheaper than per sample.
    private const int Block = 16;

    public static void LowPass(Span<float> buffer, int rate, float fromHz, float toHz)
    {
        float y = 0;
        var sweep = new Sweep(fromHz, toHz, buffer.Length);
        float a = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            if (i % Block == 0) a = OnePole(sweep.At(i), rate);
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    public static void LowPass(Span<float> buffer, int rate, float hz) => LowPass(buffer, rate, hz, hz);

    public static void HighPass(Span<float> buffer, int rate, float fromHz, float toHz)
    {
        float low = 0;
        var sweep = new Sweep(fromHz, toHz, buffer.Length);
        float a = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            if (i % Block == 0) a = OnePole(sweep.At(i), rate);
            // Updates the running low-pass with this sample first, then removes it, leaving what
            // changes too fast for it to follow.
            low += a * (buffer[i] - low);
            buffer[i] -= low;
        }
    }

    public static void HighPass(Span<float> buffer, int rate, float hz) => HighPass(buffer, rate, hz, hz);

    public static void BandPass(Span<float> buffer, int rate, float fromHz, float toHz, float q)
    {
        var f = new Biquad();
        var sweep = new Sweep(fromHz, toHz, buffer.Length);
        for (int i = 0; i < buffer.Length; i++)
        {
            if (i % Block == 0) f.SetBandPass(sweep.At(i), q, rate);
            buffer[i] = f.Process(buffer[i]);
        }
    }

    public static void BandPass(Span<float> buffer, int rate, float hz, float q) => BandPass(buffer, rate, hz, hz, q);

    /// <summary>A resonant low-pass, warmer than the one-pole for pads and bass.</summary>
    public static void ResonantLowPass(Span<float> buffer, int rate, float fromHz, float toHz, float q)
    {
        var f = new Biquad();
        var sweep = new Sweep(fromHz, toHz, buffer.Length);
        for (int i = 0; i < buffer.Length; i++)
        {
            if (i % Block == 0) f.SetLowPass(sweep.At(i), q, rate);
            buffer[i] = f.Process(buffer[i]);
        }
    }

    /// <summary>
    /// Share of the distance to the input covered per sample: 1000 Hz at 48000 Hz gives 1 -
    /// exp(-0.131), about 0.12.
    /// </summary>
    private static float OnePole(float hz, int rate) => 1 - MathF.Exp(-2 * MathF.PI * MathF.Min(hz, rate * 0.45f) / rate);

    private readonly struct Sweep(float from, float to, int length)
    {
        /// <summary>
        /// Equal ratios over equal times: 100 to 400 Hz passes 200 halfway. The floors of 1 keep
        /// zero out of the division and logarithm.
        /// </summary>
        private readonly float logRatio = MathF.Log(MathF.Max(to, 1) / MathF.Max(from, 1));

        public float At(int i) => from * MathF.Exp(logRatio * i / Math.Max(1, length));
    }
}
