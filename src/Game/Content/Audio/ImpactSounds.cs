/*
 * Synthesises impact sounds in code. Each clip method opens a Mixdown of fixed length, makes noise
 * and tone layers, shapes them with filters and envelopes, adds them at a start time and gain, and
 * calls Finish last to get the named clip. Generators start from fixed seeds and are passed by
 * ref, so layers draw from one running sequence and reordering them changes the sound. Footstep
 * and Steps share Step, which builds a single foot fall.
 */
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Audio.Synth;

namespace Dunmarrow.Game.Content.Audio;

/// <summary>Bodies, feet, blasts and thrown things.</summary>
internal static class ImpactSounds
{
    /// <summary>A bullet striking a body, with a bright tick so the shooter can tell a hit.</summary>
    public static AudioClip Hit(int rate)
    {
        var m = new Mixdown(rate, 0.25f);
        var rng = new SynthRandom(505);
        var thud = m.Noise(0.2f, ref rng);
        Filters.LowPass(thud, rate, 1500, 250);
        Envelopes.Decay(thud, rate, 0.001f, 0.03f);
        m.Add(thud, 0, 1.4f);
        var body = m.Tone(0.2f, 120, 55, Waveform.Sine);
        Envelopes.Decay(body, rate, 0.001f, 0.045f);
        m.Add(body, 0, 1f);
        var tick = m.Tone(0.06f, 1900, 1700, Waveform.Triangle);
        Envelopes.Decay(tick, rate, 0.0005f, 0.012f);
        m.Add(tick, 0.005f, 0.3f);
        return m.Finish("Hit", 0.75f, drive: 1.3f);
    }

    /// <summary>One step on hard ground; each variant is a slightly different foot fall.</summary>
    public static AudioClip Footstep(int rate, int variant)
    {
        var m = new Mixdown(rate, 0.14f);
        float[] step = Step(m, variant, 1f);
        m.Add(step, 0);
        return m.Finish($"Footstep{variant}", 0.4f);
    }

    /// <summary>A seamless loop of steps at a walking or running cadence.</summary>
    public static AudioClip Steps(int rate, bool running)
    {
        // Four steps fill the loop exactly: 4 × 0.3 = 1.2 seconds running, 4 × 0.5 = 2 seconds
        // walking. The count in the loop below must match this length, or the cadence breaks at
        // the seam.
        float interval = running ? 0.3f : 0.5f;
        var m = new Mixdown(rate, interval * 4);
        // Uses variants 0 to 3 with gains 1, 0.85, 1, 0.85; the even count lets the strong and
        // weak steps keep alternating when the loop restarts.
        for (int i = 0; i < 4; i++)
            m.AddWrapped(Step(m, i, running ? 1.2f : 1f), i * interval, (i & 1) == 0 ? 1f : 0.85f);
        return m.Finish(running ? "RunLoop" : "WalkLoop", running ? 0.45f : 0.35f, loop: true);
    }

    public static AudioClip Explosion(int rate)
    {
        var m = new Mixdown(rate, 2.2f);
        var rng = new SynthRandom(606);
        var crack = m.Noise(0.3f, ref rng);
        Filters.HighPass(crack, rate, 900);
        Envelopes.Decay(crack, rate, 0.0005f, 0.03f);
        m.Add(crack, 0, 0.8f);

        var roar = m.Noise(2.2f, ref rng);
        Filters.LowPass(roar, rate, 5000, 120);
        // Repeating the same sweep steepens the cut above the falling cutoff, so less hiss is left
        // in the roar than after one pass.
        Filters.LowPass(roar, rate, 5000, 120);
        Envelopes.Decay(roar, rate, 0.004f, 0.35f);
        m.Add(roar, 0, 2.5f);

        var boom = m.Tone(1.4f, 75, 24, Waveform.Sine);
        Envelopes.Decay(boom, rate, 0.002f, 0.28f);
        m.Add(boom, 0, 1.2f);

        var debris = m.Layer(1.3f);
        // Layer gives the buffer and Crackle fills it, so this has to come before the band-pass
        // and the decay.
        Oscillators.Crackle(debris, ref rng, 0.004f, 1f);
        Filters.BandPass(debris, rate, 3000, 1500, 1.2f);
        Envelopes.Decay(debris, rate, 0.05f, 0.4f);
        m.Add(debris, 0.05f, 1.5f);
        // The blast darkens as it rolls away.
        Filters.LowPass(m.Buffer, rate, 16000, 1800);
        // The filter above works on the whole mix, so a layer added after it would miss the
        // darkening.
        return m.Finish("Explosion", 0.95f, drive: 1.7f);
    }

    /// <summary>The whoosh of an item leaving the hand.</summary>
    public static AudioClip Throw(int rate)
    {
        var m = new Mixdown(rate, 0.4f);
        var rng = new SynthRandom(707);
        var air = m.Noise(0.38f, ref rng);
        Filters.BandPass(air, rate, 500, 2600, 1.6f);
        Envelopes.Adsr(air, rate, 0.14f, 0.05f, 0.7f, 0.2f);
        m.Add(air, 0);
        return m.Finish("Throw", 0.5f);
    }

    /// <summary>A mine set down on the ground, then two arming beeps.</summary>
    public static AudioClip MinePlace(int rate)
    {
        var m = new Mixdown(rate, 0.6f);
        var rng = new SynthRandom(808);
        var thunk = m.Tone(0.12f, 190, 90, Waveform.Sine);
        Envelopes.Decay(thunk, rate, 0.001f, 0.035f);
        m.Add(thunk, 0);
        m.Add(WeaponSounds.Click(m, ref rng, 1500, 0.6f), 0);
        for (int i = 0; i < 2; i++)
        {
            var beep = m.Tone(0.07f, 1760, 1760, Waveform.Square);
            Filters.LowPass(beep, rate, 4000);
            Envelopes.Adsr(beep, rate, 0.003f, 0.01f, 0.8f, 0.015f);
            // The beeps start at 0.24 and 0.37 seconds and last 0.07 each, leaving a gap of 0.06
            // and ending at 0.44, inside the 0.6 second clip.
            m.Add(beep, 0.24f + i * 0.13f, 0.35f);
        }
        return m.Finish("MinePlace", 0.6f);
    }

    private static float[] Step(Mixdown m, int variant, float weight)
    {
        int rate = m.Rate;
        // The seed depends on the variant alone (variant 0 gives 900, variant 3 gives 993), so a
        // variant has the same random draws in Footstep and in both loops.
        var rng = new SynthRandom(900u + (uint)variant * 31u);
        // One factor shifts scuff and heel together, so a variant sounds like one foot; the grit
        // filter stays fixed.
        float pitch = 1 + 0.08f * rng.NextSigned();
        var scuff = m.Noise(0.12f, ref rng);
        Filters.BandPass(scuff, rate, 650 * pitch, 380 * pitch, 1.1f);
        // Weight lengthens this decay and raises the heel's gain: at the running weight of 1.2
        // they become 0.0264 and 0.6.
        Envelopes.Decay(scuff, rate, 0.003f, 0.022f * weight);
        var grit = m.Noise(0.04f, ref rng);
        Filters.HighPass(grit, rate, 3000);
        Envelopes.Decay(grit, rate, 0.001f, 0.008f);
        // Grit and heel are mixed into the scuff buffer, which is returned as the step. Both fit
        // its 0.12 seconds: grit ends at 0.044, heel at 0.06.
        Effects.Mix(scuff, grit, m.At(0.004f), 0.25f);
        var heel = m.Tone(0.06f, 95 * pitch, 60 * pitch, Waveform.Sine);
        Envelopes.Decay(heel, rate, 0.001f, 0.018f);
        Effects.Mix(scuff, heel, 0, 0.5f * weight);
        return scuff;
    }
}
