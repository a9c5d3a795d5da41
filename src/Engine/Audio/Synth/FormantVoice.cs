/*
 * Synthesises a run of syllables into one new sample buffer. Speak first adds up the durations to
 * size the output, then walks the syllables with a write position, laying down the consonant, the
 * vowel and a short gap for each. Consonant mixes its own layer into the output and returns its
 * length, while Voice fills a separate vowel buffer that Speak mixes in. One random generator is
 * passed by ref through both, so the noise draws on a single running sequence.
 */
namespace Dunmarrow.Engine.Audio.Synth;

/// <summary>
/// A stylised speaking voice: a buzzing glottal source shaped by three vowel formants, with simple
/// consonant onsets. It reads as a voice calling out syllables, not as words.
/// </summary>
public static class FormantVoice
{
    private const float Gap = 0.035f;

    public static float[] Speak(int rate, ReadOnlySpan<Syllable> syllables, uint seed)
    {
        var rng = new SynthRandom(seed);
        float total = 0;
        foreach (var s in syllables) total += OnsetSeconds(s.Onset) + s.Seconds + Gap;
        // The extra tenth of a second leaves a silent tail; with no syllables it is the whole
        // result.
        var output = new float[(int)(total * rate) + rate / 10];
        int at = 0;
        foreach (var s in syllables)
        {
            at += Consonant(output, at, rate, s.Onset, ref rng);
            var vowel = new float[(int)(s.Seconds * rate)];
            Voice(vowel, rate, s, ref rng);
            Effects.Mix(output, vowel, at);
            at += vowel.Length + (int)(Gap * rate);
        }
        return output;
    }

    private static float OnsetSeconds(Onset onset) => onset switch
    {
        Onset.Plosive => 0.03f,
        Onset.Fricative => 0.08f,
        Onset.Nasal => 0.06f,
        _ => 0,
    };

    private static int Consonant(float[] output, int at, int rate, Onset onset, ref SynthRandom rng)
    {
        // Uses the same durations that sized the output, so a changed onset length stays in step
        // in both places.
        int length = (int)(OnsetSeconds(onset) * rate);
        if (length == 0) return 0;
        var layer = new float[length];
        switch (onset)
        {
            case Onset.Plosive:
                // Closure, then a short burst just before the vowel.
                var burst = layer.AsSpan(length / 2);
                Oscillators.Noise(burst, ref rng, 0.6f);
                Filters.BandPass(burst, rate, 2200, 1.2f);
                Envelopes.Decay(burst, rate, 0.0005f, 0.006f);
                break;
            case Onset.Fricative:
                Oscillators.Noise(layer, ref rng, 0.35f);
                Filters.HighPass(layer, rate, 4200);
                Envelopes.Adsr(layer, rate, 0.025f, 0.01f, 0.9f, 0.02f);
                break;
            case Onset.Nasal:
                Oscillators.Tone(layer, rate, 110, 115, Waveform.Saw, 0.5f);
                Filters.BandPass(layer, rate, 260, 4f);
                Envelopes.Adsr(layer, rate, 0.02f, 0.01f, 0.9f, 0.005f);
                break;
        }
        Effects.Mix(output, layer, at);
        return length;
    }

    private static void Voice(Span<float> buffer, int rate, Syllable s, ref SynthRandom rng)
    {
        var (f1a, f2a, f3a) = Formants(s.Vowel);
        // Without a glide both ends are the same vowel, so the interpolation below holds still.
        var (f1b, f2b, f3b) = Formants(s.GlideTo ?? s.Vowel);
        Biquad b1 = default, b2 = default, b3 = default;
        float phase = 0;
        int n = buffer.Length;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            if (i % 16 == 0)
            {
                // Glides move in the middle of the syllable, as a diphthong does.
                float g = Math.Clamp((t - 0.25f) * 2, 0, 1);
                b1.SetBandPass(Lerp(f1a, f1b, g), 6f, rate);
                b2.SetBandPass(Lerp(f2a, f2b, g), 10f, rate);
                b3.SetBandPass(Lerp(f3a, f3b, g), 14f, rate);
            }
            // Pitch moves by equal ratios, so 100 to 200 Hz passes about 141 halfway; both ends
            // must be above 0. A 5.5 Hz vibrato adds 1.2% either way.
            float pitch = s.PitchFrom * MathF.Pow(s.PitchTo / s.PitchFrom, t)
                * (1 + 0.012f * MathF.Sin(2 * MathF.PI * 5.5f * i / rate));
            // Phase counts cycles and is accumulated, so a changing pitch bends the sawtooth
            // without jumps.
            phase += pitch / rate;
            if (phase >= 1) phase -= 1;
            float source = (2 * phase - 1) + 0.04f * rng.NextSigned();
            // The three formants filter the same source side by side, the higher ones mixed in
            // more quietly.
            buffer[i] = b1.Process(source) + 0.7f * b2.Process(source) + 0.35f * b3.Process(source);
        }
        // The release is held to a third of short syllables: 0.12 s gets 0.04 s instead of 0.07.
        Envelopes.Adsr(buffer, rate, 0.018f, 0.05f, 0.85f, Math.Min(0.07f, s.Seconds / 3));
    }

    private static (float, float, float) Formants(Vowel v) => v switch
    {
        Vowel.Ah => (730, 1090, 2440),
        Vowel.Eh => (530, 1840, 2480),
        Vowel.Ee => (270, 2290, 3010),
        Vowel.Aw => (570, 840, 2410),
        Vowel.Oo => (300, 870, 2240),
        Vowel.Uh => (640, 1190, 2390),
        Vowel.Er => (490, 1350, 1690),
        _ => (390, 1990, 2550),
    };

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
