/*
 * Builds the spoken and death sounds by laying FormantVoice speech over tones and noise in a
 * Mixdown. Announcer picks a phrase by slot and sizes its mix from the spoken length, while the
 * two death sounds have fixed lengths. Each layer is filtered and shaped in its own buffer, then
 * added at a start time and gain. Seeds are fixed, or derived from the slot, so a given sound
 * comes out the same each time.
 */
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Audio.Synth;

namespace Dunmarrow.Game.Content.Audio;

/// <summary>The announcer's call-outs and the death stings.</summary>
internal static class VoiceSounds
{
    /// <summary>
    /// Must match the number of rows in Phrases. SoundBank builds its announcer names and range
    /// checks from it, and a larger value would let a slot index past the table.
    /// </summary>
    public const int AnnouncerSlots = 8;

    // One phrase per streak slot, shaped on the rhythm and stress of its name.
    private static readonly Syllable[][] Phrases =
    [
        [new(Onset.Fricative, Vowel.Er, 0.22f, 118, 124), new(Onset.Plosive, Vowel.Uh, 0.34f, 138, 88)],
        [new(Onset.Plosive, Vowel.Ih, 0.14f, 112, 116), new(Onset.Nasal, Vowel.Ih, 0.12f, 110, 108), new(Onset.Fricative, Vowel.Ee, 0.4f, 142, 92)],
        [new(Onset.Plosive, Vowel.Aw, 0.16f, 108, 112), new(Onset.Nasal, Vowel.Ih, 0.11f, 106, 106),
         new(Onset.Nasal, Vowel.Eh, 0.2f, 136, 130, Vowel.Ee), new(Onset.Plosive, Vowel.Ih, 0.28f, 114, 86)],
        [new(Onset.Nasal, Vowel.Eh, 0.2f, 124, 130), new(Onset.Plosive, Vowel.Uh, 0.14f, 118, 112), new(Onset.Plosive, Vowel.Ih, 0.38f, 144, 88)],
        [new(Onset.None, Vowel.Uh, 0.13f, 108, 110), new(Onset.Fricative, Vowel.Aw, 0.24f, 142, 136),
         new(Onset.Plosive, Vowel.Uh, 0.12f, 120, 115), new(Onset.Plosive, Vowel.Uh, 0.3f, 110, 84)],
        [new(Onset.None, Vowel.Oo, 0.15f, 118, 126, Vowel.Ih), new(Onset.Plosive, Vowel.Ih, 0.12f, 115, 112), new(Onset.Fricative, Vowel.Ih, 0.38f, 146, 88)],
        [new(Onset.Plosive, Vowel.Aw, 0.32f, 128, 136), new(Onset.Nasal, Vowel.Ah, 0.46f, 140, 86, Vowel.Ee)],
        [new(Onset.None, Vowel.Aw, 0.34f, 142, 130, Vowel.Oo), new(Onset.Nasal, Vowel.Ih, 0.4f, 126, 82)],
    ];

    /// <summary>A call-out: the voice over a low impact, a chord stab that climbs with the slot, and a hall echo.</summary>
    public static AudioClip Announcer(int rate, int slot)
    {
        // The slot is used as an index unchecked, so callers must keep it in range. It also shifts
        // the seed, giving each call-out its own noise.
        var voice = FormantVoice.Speak(rate, Phrases[slot], 1100u + (uint)slot);
        float voiceSeconds = (float)voice.Length / rate;
        // The 1.1 s tail leaves room for the 1 s impact and for the stab: with v seconds of voice
        // the stab lasts 1 + v/2, which is always shorter than v + 1.1.
        var m = new Mixdown(rate, voiceSeconds + 1.1f);
        var rng = new SynthRandom(1200u + (uint)slot);

        var impact = m.Tone(1f, 85, 38, Waveform.Sine);
        Envelopes.Decay(impact, rate, 0.003f, 0.22f);
        m.Add(impact, 0, 0.9f);
        var air = m.Noise(0.6f, ref rng);
        Filters.LowPass(air, rate, 2500, 300);
        Envelopes.Decay(air, rate, 0.002f, 0.12f);
        m.Add(air, 0, 0.5f);

        // Each slot raises the chord a semitone and makes it a little louder: slot 0 has root 45
        // at gain 0.45, slot 7 has root 52 at 0.66.
        m.Add(Stab(m, 45 + slot, 1f + voiceSeconds * 0.5f), 0, 0.45f + slot * 0.03f);

        // The filter and echo work in place, so they need a copy; otherwise the dry voice added
        // below would be dulled too.
        var hall = (float[])voice.Clone();
        Filters.LowPass(hall, rate, 2200);
        Effects.Echo(hall, rate, 0.17f, 0.35f);
        // Enters 0.08 s after the dry voice, so the words are heard first.
        m.Add(hall, 0.12f, 0.3f);
        m.Add(voice, 0.04f, 1.6f);
        return m.Finish($"Announcer{slot}", 0.9f, drive: 1.5f);
    }

    /// <summary>Heard by the soldier who died: a falling groan over a dark descending figure.</summary>
    public static AudioClip DeathA(int rate)
    {
        var m = new Mixdown(rate, 1.6f);
        var groan = FormantVoice.Speak(rate, [new(Onset.None, Vowel.Uh, 0.7f, 150, 72, Vowel.Aw)], 1301);
        m.Add(groan, 0, 1.2f);
        // A falling D minor triad: A, F, D.
        int[] notes = [57, 53, 50];
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Oscillators.NoteHz(notes[i]);
            // Notes start 0.3 s apart, at 0.15, 0.45 and 0.75 s. The first two last 0.32 s and so
            // just overlap their successor, while the last is held longer and has a longer
            // release.
            var tone = m.Layer(i == 2 ? 0.9f : 0.32f);
            Oscillators.Tone(tone, rate, hz, hz, Waveform.Square, 0.5f);
            Oscillators.Tone(tone, rate, hz * 0.5f, hz * 0.5f, Waveform.Triangle, 0.5f);
            Filters.ResonantLowPass(tone, rate, 1800, 500, 0.9f);
            Envelopes.Adsr(tone, rate, 0.01f, 0.1f, 0.6f, i == 2 ? 0.6f : 0.08f);
            m.Add(tone, 0.15f + i * 0.3f, 0.35f);
        }
        var drone = m.Tone(1.5f, 55, 50, Waveform.Sine);
        Envelopes.Adsr(drone, rate, 0.05f, 0.3f, 0.6f, 0.8f);
        m.Add(drone, 0.05f, 0.6f);
        return m.Finish("DeathA", 0.8f, drive: 1.2f);
    }

    /// <summary>Heard by everyone else: a short grunt and the fall.</summary>
    public static AudioClip DeathB(int rate)
    {
        var m = new Mixdown(rate, 0.7f);
        var rng = new SynthRandom(1401);
        // The voice takes its own seed and doesn't draw from rng, so changing the grunt leaves the
        // noise of the fall unchanged.
        var grunt = FormantVoice.Speak(rate, [new(Onset.Plosive, Vowel.Uh, 0.26f, 165, 92)], 1402);
        m.Add(grunt, 0, 1f);
        var fall = m.Noise(0.25f, ref rng);
        Filters.LowPass(fall, rate, 700, 200);
        Envelopes.Decay(fall, rate, 0.002f, 0.05f);
        // The grunt's syllable is 0.26 s, so the fall comes after a short gap. The noise and the
        // low body tone share this start time to be heard as one impact; move them together.
        m.Add(fall, 0.34f, 1.4f);
        var body = m.Tone(0.2f, 90, 50, Waveform.Sine);
        Envelopes.Decay(body, rate, 0.002f, 0.05f);
        m.Add(body, 0.34f, 0.8f);
        return m.Finish("DeathB", 0.7f, drive: 1.2f);
    }

    /// <summary>A brassy minor chord on MIDI root <paramref name="root"/>, falling away slowly.</summary>
    private static float[] Stab(Mixdown m, int root, float seconds)
    {
        var stab = m.Layer(seconds);
        // Root, fifth, octave and the minor third above it; root 45 gives 45, 52, 57 and 60.
        foreach (int interval in (ReadOnlySpan<int>)[0, 7, 12, 15])
        {
            float hz = Oscillators.NoteHz(root + interval);
            Oscillators.Tone(stab, m.Rate, hz * 0.997f, hz * 0.997f, Waveform.Saw, 0.25f);
            Oscillators.Tone(stab, m.Rate, hz * 1.003f, hz * 1.003f, Waveform.Saw, 0.25f);
        }
        Filters.ResonantLowPass(stab, m.Rate, 2400, 400, 1.1f);
        // The release takes half the length. The callers' stabs last over 1 s, which leaves time
        // for the attack and decay before it.
        Envelopes.Adsr(stab, m.Rate, 0.02f, 0.3f, 0.5f, seconds * 0.5f);
        return stab;
    }
}
