namespace Dunmarrow.Engine.Audio.Synth;

/// <summary>A sound being assembled from layers placed in time.</summary>
public sealed class Mixdown(int rate, float seconds)
{
    public int Rate { get; } = rate;
    public float[] Buffer { get; } = new float[Math.Max(1, (int)(seconds * rate))];

    public int At(float seconds) => (int)(seconds * Rate);

    /// <summary>A fresh, silent layer of the given length.</summary>
    public float[] Layer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>A layer of white noise.</summary>
    public float[] Noise(float seconds, ref SynthRandom random, float gain = 1)
    {
        var layer = Layer(seconds);
        Oscillators.Noise(layer, ref random, gain);
        return layer;
    }

    /// <summary>A layer holding one tone sweep.</summary>
    public float[] Tone(float seconds, float fromHz, float toHz, Waveform wave, float gain = 1)
    {
        var layer = Layer(seconds);
        Oscillators.Tone(layer, Rate, fromHz, toHz, wave, gain);
        return layer;
    }

    public void Add(ReadOnlySpan<float> layer, float at, float gain = 1) => Effects.Mix(Buffer, layer, At(at), gain);

    public void AddWrapped(ReadOnlySpan<float> layer, float at, float gain = 1) => Effects.MixWrapped(Buffer, layer, At(at), gain);

    /// <summary>Levels the sound to <paramref name="peak"/> and fades its edges unless it is a loop.</summary>
    public AudioClip Finish(string name, float peak, float drive = 0, bool loop = false)
    {
        if (drive > 0) Effects.Saturate(Buffer, drive);
        if (!loop) Envelopes.Fade(Buffer, Rate, 0.0005f, 0.01f);
        Effects.Normalize(Buffer, peak);
        return AudioClip.Wrap(name, Rate, Buffer);
    }
}
