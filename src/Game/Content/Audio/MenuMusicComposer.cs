/*
 * Renders the menu's music one bar at a time into a single Mixdown, which turns the sum into a
 * looping clip. Render walks the Chords table and derives the pad, bass and arpeggio notes from
 * each root and third, while Drums depends only on the bar's position. The instrument helpers
 * return separate buffers that are heard only once AddWrapped places them. One random generator is
 * passed by reference through the drum code, so the order of calls decides the noise each hit
 * receives.
 */
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Audio.Synth;

namespace Dunmarrow.Game.Content.Audio;

/// <summary>
/// The menu's music bed: eight bars in A minor at 100 beats a minute with pad, bass, arpeggio and a
/// marching kit. Every note is written wrapped around the end, so the clip loops without a seam.
/// </summary>
internal static class MenuMusicComposer
{
    /// <summary>
    /// Times are in seconds, so this is 60 / 100. A bar lasts 2.4 s and a sixteenth 0.15 s.
    /// </summary>
    private const float Beat = 0.6f;
    private const float Bar = Beat * 4;
    private const float Sixteenth = Beat / 4;

    // Root (MIDI) and whether the chord is minor: Am F C G Am F G E.
    private static readonly (int Root, bool Minor)[] Chords =
        [(45, true), (41, false), (48, false), (43, false), (45, true), (41, false), (43, false), (40, false)];

    /// <summary>
    /// Indexes into the four chord tones, one for each sixteenth, so values must stay within 0 to 3
    /// and the bar needs 16 of them.
    /// </summary>
    private static readonly int[] ArpPattern = [0, 1, 2, 3, 2, 1, 2, 3, 0, 2, 1, 3, 2, 3, 1, 2];
    /// <summary>
    /// Positions in eighths of 0.3 s: the notes fall at 0, 0.6, 0.9, 1.5 and 1.8 s into the bar.
    /// </summary>
    private static readonly int[] BassEighths = [0, 2, 3, 5, 6];

    /// <summary>
    /// Follows the chord table, 8 × 2.4 = 19.2 s, so adding a chord lengthens the loop.
    /// </summary>
    public static float Seconds => Chords.Length * Bar;

    public static AudioClip Render(int rate)
    {
        var m = new Mixdown(rate, Seconds);
        // The fixed seed gives the same noise on each render.
        var rng = new SynthRandom(2024);
        for (int bar = 0; bar < Chords.Length; bar++)
        {
            var (root, minor) = Chords[bar];
            int third = minor ? 3 : 4;
            // Multiplied out from the bar number, not summed, so rounding errors don't build up
            // along the loop.
            float start = bar * Bar;
            m.AddWrapped(Pad(m, root, third), start, 0.5f);
            foreach (int eighth in BassEighths) m.AddWrapped(Bass(m, root), start + eighth * Beat / 2, 0.55f);
            // Root, third, fifth and octave, two octaves above the bass. For the first chord, root
            // 45 gives 69, 72, 76 and 81.
            int[] tones = [root + 24, root + 24 + third, root + 31, root + 36];
            // The first sixteenth of each beat plays at 0.16, the others at 0.12.
            for (int i = 0; i < 16; i++)
                m.AddWrapped(Pluck(m, Oscillators.NoteHz(tones[ArpPattern[i]])), start + i * Sixteenth, 0.16f * (i % 4 == 0 ? 1f : 0.75f));
            // Bars 3 and 7, counted from zero, end with the snare roll.
            Drums(m, start, bar % 4 == 3, ref rng);
        }
        return m.Finish("MenuMusic", 0.5f, drive: 1.1f, loop: true);
    }

    private static float[] Pad(Mixdown m, int root, int third)
    {
        // The extra 0.6 s matches the release, so each chord fades under the next one and the last
        // fades under the first.
        var pad = m.Layer(Bar + 0.6f);
        foreach (int interval in (ReadOnlySpan<int>)[12, 12 + third, 19, 24])
        {
            float hz = Oscillators.NoteHz(root + interval);
            // Two saws 0.2% either side of the pitch beat slowly against each other: at 220 Hz
            // they are 0.88 Hz apart.
            Oscillators.Tone(pad, m.Rate, hz * 0.998f, hz * 0.998f, Waveform.Saw, 0.12f);
            Oscillators.Tone(pad, m.Rate, hz * 1.002f, hz * 1.002f, Waveform.Saw, 0.12f);
        }
        Filters.ResonantLowPass(pad, m.Rate, 700, 1400, 0.8f);
        Envelopes.Adsr(pad, m.Rate, 0.35f, 0.6f, 0.7f, 0.6f);
        return pad;
    }

    private static float[] Bass(Mixdown m, int root)
    {
        float hz = Oscillators.NoteHz(root);
        var bass = m.Layer(0.34f);
        Oscillators.Tone(bass, m.Rate, hz, hz, Waveform.Saw, 0.6f);
        // A sine an octave down adds weight below the saw.
        Oscillators.Tone(bass, m.Rate, hz * 0.5f, hz * 0.5f, Waveform.Sine, 0.5f);
        Filters.ResonantLowPass(bass, m.Rate, 900, 250, 1.3f);
        Envelopes.Decay(bass, m.Rate, 0.004f, 0.16f);
        // Brings the tail to zero so that the end of the buffer doesn't click.
        Envelopes.Fade(bass, m.Rate, 0, 0.03f);
        return bass;
    }

    private static float[] Pluck(Mixdown m, float hz)
    {
        var pluck = m.Layer(0.32f);
        Oscillators.Tone(pluck, m.Rate, hz, hz, Waveform.Triangle, 0.8f);
        Oscillators.Tone(pluck, m.Rate, hz * 2, hz * 2, Waveform.Square, 0.08f);
        Filters.LowPass(pluck, m.Rate, 4000, 1500);
        Envelopes.Decay(pluck, m.Rate, 0.002f, 0.08f);
        Envelopes.Fade(pluck, m.Rate, 0, 0.02f);
        return pluck;
    }

    private static void Drums(Mixdown m, float barStart, bool fill, ref SynthRandom rng)
    {
        int rate = m.Rate;
        for (int beat = 0; beat < 4; beat++)
        {
            float t = barStart + beat * Beat;
            if (beat % 2 == 0)
            {
                var kick = m.Tone(0.3f, 115, 40, Waveform.Sine);
                Envelopes.Decay(kick, rate, 0.002f, 0.09f);
                m.AddWrapped(kick, t, 0.7f);
            }
            else
            {
                m.AddWrapped(Snare(m, ref rng), t, 0.28f);
            }
            // Hats fall on each eighth, with the one between beats louder.
            for (int e = 0; e < 2; e++)
            {
                var hat = m.Noise(0.05f, ref rng);
                Filters.HighPass(hat, rate, 7000);
                Envelopes.Decay(hat, rate, 0.0005f, 0.012f);
                m.AddWrapped(hat, t + e * Beat / 2, e == 1 ? 0.09f : 0.05f);
            }
        }
        if (!fill) return;
        // A marching roll into the next phrase.
        for (int i = 0; i < 4; i++)
            m.AddWrapped(Snare(m, ref rng), barStart + 3 * Beat + i * Sixteenth, 0.1f + 0.05f * i);
    }

    private static float[] Snare(Mixdown m, ref SynthRandom rng)
    {
        var snare = m.Noise(0.2f, ref rng);
        Filters.BandPass(snare, m.Rate, 1900, 0.7f);
        Oscillators.Tone(snare, m.Rate, 190, 160, Waveform.Triangle, 0.5f);
        Envelopes.Decay(snare, m.Rate, 0.001f, 0.06f);
        return snare;
    }
}
