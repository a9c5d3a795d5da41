namespace Dunmarrow.Engine.Audio.Synth;

/// <summary>In-place loudness shapes.</summary>
public static class Envelopes
{
    /// <summary>A linear rise over <paramref name="attack"/> seconds, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static void Decay(Span<float> buffer, int rate, float attack, float tau)
    {
        int rise = (int)(attack * rate);
        float fall = MathF.Exp(-1f / (MathF.Max(tau, 1e-4f) * rate));
        float env = 1;
        for (int i = 0; i < buffer.Length; i++)
        {
            if (i < rise)
            {
                buffer[i] *= (float)i / rise;
                continue;
            }
            buffer[i] *= env;
            env *= fall;
        }
    }

    /// <summary>Attack, decay to a sustain level, and a linear release at the end of the buffer.</summary>
    public static void Adsr(Span<float> buffer, int rate, float attack, float decay, float sustain, float release)
    {
        int a = (int)(attack * rate), d = (int)(decay * rate), r = Math.Min((int)(release * rate), buffer.Length);
        int releaseStart = buffer.Length - r;
        for (int i = 0; i < buffer.Length; i++)
        {
            float env = i < a ? (float)i / a
                : i < a + d ? 1 - (1 - sustain) * (i - a) / d
                : sustain;
            if (i >= releaseStart && r > 0) env *= (float)(buffer.Length - i) / r;
            buffer[i] *= env;
        }
    }

    /// <summary>Linear fades at both ends, so a clip never starts or stops with a click.</summary>
    public static void Fade(Span<float> buffer, int rate, float fadeIn, float fadeOut)
    {
        int fin = Math.Min((int)(fadeIn * rate), buffer.Length);
        int fout = Math.Min((int)(fadeOut * rate), buffer.Length);
        for (int i = 0; i < fin; i++) buffer[i] *= (float)i / fin;
        for (int i = 0; i < fout; i++) buffer[buffer.Length - 1 - i] *= (float)i / fout;
    }
}
