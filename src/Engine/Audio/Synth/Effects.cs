namespace Dunmarrow.Engine.Audio.Synth;

/// <summary>Whole-buffer treatments: echoes, saturation, levelling and mixing.</summary>
public static class Effects
{
    /// <summary>Feedback echo in place: every <paramref name="delay"/> seconds a copy at <paramref name="feedback"/> of the level.</summary>
    public static void Echo(Span<float> buffer, int rate, float delay, float feedback)
    {
        int d = Math.Max(1, (int)(delay * rate));
        for (int i = d; i < buffer.Length; i++) buffer[i] += buffer[i - d] * feedback;
    }

    /// <summary>Rounds off peaks (tanh); <paramref name="drive"/> above 1 adds weight and grit.</summary>
    public static void Saturate(Span<float> buffer, float drive)
    {
        float norm = 1 / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>.</summary>
    public static void Normalize(Span<float> buffer, float peak)
    {
        float max = 0;
        foreach (float s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from sample <paramref name="at"/>, cut at the end.</summary>
    public static void Mix(Span<float> target, ReadOnlySpan<float> source, int at, float gain = 1)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int j = at + i;
            if (j >= target.Length) break;
            if (j >= 0) target[j] += source[i] * gain;
        }
    }

    /// <summary>As <see cref="Mix"/>, wrapping past the end to the start, so a loop's tails ring into its beginning.</summary>
    public static void MixWrapped(Span<float> target, ReadOnlySpan<float> source, int at, float gain = 1)
    {
        int n = target.Length;
        int j = ((at % n) + n) % n;
        for (int i = 0; i < source.Length; i++)
        {
            target[j] += source[i] * gain;
            if (++j == n) j = 0;
        }
    }
}
