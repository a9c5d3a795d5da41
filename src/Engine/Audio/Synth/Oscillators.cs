namespace Dunmarrow.Engine.Audio.Synth;

/// <summary>Sources that add into a buffer: tones, sweeps and noise.</summary>
public static class Oscillators
{
    /// <summary>Adds a tone gliding exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/> over the buffer.</summary>
    public static void Tone(Span<float> buffer, int rate, float fromHz, float toHz, Waveform wave, float gain, float startPhase = 0)
    {
        if (buffer.IsEmpty) return;
        float step = MathF.Pow(toHz / fromHz, 1f / buffer.Length);
        float f = fromHz;
        float phase = startPhase;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] += gain * Shape(wave, phase);
            phase += f / rate;
            if (phase >= 1) phase -= MathF.Floor(phase);
            f *= step;
        }
    }

    public static void Noise(Span<float> buffer, ref SynthRandom random, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] += gain * random.NextSigned();
    }

    /// <summary>Adds sparse clicks whose chance per sample falls linearly from <paramref name="density"/> to 0.</summary>
    public static void Crackle(Span<float> buffer, ref SynthRandom random, float density, float gain)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            float chance = density * (1 - (float)i / buffer.Length);
            if (random.Next01() < chance) buffer[i] += gain * random.NextSigned();
        }
    }

    /// <summary>One cycle of a waveform at phase 0..1, in −1..1.</summary>
    public static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2 * MathF.PI * phase),
        Waveform.Triangle => phase < 0.5f ? 4 * phase - 1 : 3 - 4 * phase,
        Waveform.Square => phase < 0.5f ? 1 : -1,
        _ => 2 * phase - 1,
    };

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);
}
