/*
 * Synthesises the shots and handling noises from short layers of filtered noise and swept tones.
 * The gunshots build their own layers, while Reload, Switch and DryFire place one or more results
 * of the shared Click helper on a timeline. Each sound seeds its own generator and draws its noise
 * in sequence, so reordering the draws or changing a length alters the layers after it. Finish
 * turns each mix into a named clip.
 */
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Audio.Synth;

namespace Dunmarrow.Game.Content.Audio;

/// <summary>Gunfire and gun handling.</summary>
internal static class WeaponSounds
{
    public static AudioClip Rifle(int rate)
    {
        var m = new Mixdown(rate, 0.4f);
        var rng = new SynthRandom(101);
        var crack = m.Noise(0.3f, ref rng);
        // The high-pass clears the low end for body and thump, and the falling low-pass then makes
        // the crack duller as it dies away.
        Filters.HighPass(crack, rate, 1200);
        Filters.LowPass(crack, rate, 10000, 2500);
        Envelopes.Decay(crack, rate, 0.0004f, 0.022f);
        m.Add(crack, 0);

        var body = m.Noise(0.35f, ref rng);
        Filters.LowPass(body, rate, 3000, 350);
        // The second identical pass steepens the roll-off, leaving less hiss above the cutoff.
        Filters.LowPass(body, rate, 3000, 350);
        Envelopes.Decay(body, rate, 0.001f, 0.055f);
        m.Add(body, 0, 1.6f);

        var thump = m.Tone(0.2f, 150, 45, Waveform.Sine);
        Envelopes.Decay(thump, rate, 0.001f, 0.045f);
        m.Add(thump, 0, 0.8f);

        var room = m.Noise(0.4f, ref rng);
        Filters.LowPass(room, rate, 900);
        Envelopes.Decay(room, rate, 0.01f, 0.1f);
        m.Add(room, 0.01f, 0.25f);
        return m.Finish("Rifle", 0.9f, drive: 1.6f);
    }

    public static AudioClip Sniper(int rate)
    {
        var m = new Mixdown(rate, 1.1f);
        var rng = new SynthRandom(202);
        // The direct shot is gathered in its own buffer, not straight in the mix, so that the echo
        // below can be made from all three layers at once.
        var shot = m.Layer(0.5f);
        var crack = m.Noise(0.25f, ref rng);
        Filters.HighPass(crack, rate, 2000);
        Filters.LowPass(crack, rate, 14000, 3000);
        Envelopes.Decay(crack, rate, 0.0003f, 0.016f);
        Effects.Mix(shot, crack, 0, 1.3f);

        var blast = m.Noise(0.5f, ref rng);
        Filters.LowPass(blast, rate, 4000, 200);
        Filters.LowPass(blast, rate, 4000, 200);
        Envelopes.Decay(blast, rate, 0.001f, 0.1f);
        Effects.Mix(shot, blast, 0, 2f);

        var boom = m.Tone(0.5f, 95, 32, Waveform.Sine);
        Envelopes.Decay(boom, rate, 0.001f, 0.12f);
        Effects.Mix(shot, boom, 0, 1.1f);
        m.Add(shot, 0);

        // A slap-back off distant walls sells the range of the shot.
        var echo = (float[])shot.Clone();
        Filters.LowPass(echo, rate, 1400);
        Filters.LowPass(echo, rate, 1400);
        // A 12 ms fade-in blunts the attack, so the repeats don't sound like further shots.
        Envelopes.Fade(echo, rate, 0.012f, 0);
        m.Add(echo, 0.14f, 0.35f);
        m.Add(echo, 0.31f, 0.15f);
        // The repeats get quieter as they go. This last one ends at 0.5 + 0.5 = 1.0 s, inside the
        // 1.1 s mix.
        m.Add(echo, 0.5f, 0.06f);
        return m.Finish("Sniper", 0.95f, drive: 1.8f);
    }

    /// <summary>Magazine out, magazine in, bolt back and forward.</summary>
    public static AudioClip Reload(int rate)
    {
        var m = new Mixdown(rate, 0.75f);
        var rng = new SynthRandom(303);
        m.Add(Click(m, ref rng, 2600, 0.9f), 0.0f);
        var slide = m.Noise(0.09f, ref rng);
        Filters.BandPass(slide, rate, 1400, 3200, 2f);
        Envelopes.Adsr(slide, rate, 0.03f, 0.02f, 0.6f, 0.03f);
        // Runs from 0.17 to 0.26 s, ending just before the click at 0.27 s that seats the
        // magazine. Moving one means moving the other.
        m.Add(slide, 0.17f, 0.25f);
        m.Add(Click(m, ref rng, 1900, 1f), 0.27f);
        m.Add(Click(m, ref rng, 3100, 0.7f), 0.5f);
        // Clicks last 0.12 s, so this one ends at 0.70 s, within the 0.75 s mix.
        m.Add(Click(m, ref rng, 2300, 1f), 0.58f);
        return m.Finish("Reload", 0.7f);
    }

    /// <summary>Two light clicks: a weapon or item changed hands.</summary>
    public static AudioClip Switch(int rate)
    {
        var m = new Mixdown(rate, 0.25f);
        var rng = new SynthRandom(404);
        m.Add(Click(m, ref rng, 3400, 0.6f), 0);
        // Starts before the first click's 0.12 s buffer has ended, so the two overlap.
        m.Add(Click(m, ref rng, 2800, 0.9f), 0.08f);
        return m.Finish("Switch", 0.55f);
    }

    /// <summary>The trigger falling on an empty chamber: one dry, dull click.</summary>
    public static AudioClip DryFire(int rate)
    {
        var m = new Mixdown(rate, 0.14f);
        var rng = new SynthRandom(505);
        // The lowest ring pitch passed to Click here, which makes it sound dull.
        m.Add(Click(m, ref rng, 1500, 1f), 0);
        return m.Finish("DryFire", 0.6f);
    }

    /// <summary>A metallic click: a noise tick, an inharmonic ring and a low knock.</summary>
    internal static float[] Click(Mixdown m, ref SynthRandom rng, float ringHz, float gain)
    {
        int rate = m.Rate;
        // This buffer also collects the ring and knock, so it must be at least as long as both.
        var click = m.Noise(0.12f, ref rng);
        Filters.BandPass(click, rate, ringHz * 1.5f, 3f);
        Envelopes.Decay(click, rate, 0.0002f, 0.004f);
        var ring = m.Layer(0.12f);
        Oscillators.Tone(ring, rate, ringHz, ringHz, Waveform.Sine, 0.25f);
        // The ratios 1.53 and 2.17 are not whole numbers, so the partials sound like struck metal
        // and not a musical note: 1500 Hz adds 2295 and 3255 Hz.
        Oscillators.Tone(ring, rate, ringHz * 1.53f, ringHz * 1.53f, Waveform.Sine, 0.15f);
        Oscillators.Tone(ring, rate, ringHz * 2.17f, ringHz * 2.17f, Waveform.Sine, 0.1f);
        Envelopes.Decay(ring, rate, 0.0005f, 0.025f);
        Effects.Mix(click, ring, 0);
        var knock = m.Tone(0.05f, 320, 180, Waveform.Sine);
        Envelopes.Decay(knock, rate, 0.0005f, 0.008f);
        Effects.Mix(click, knock, 0, 0.6f);
        // Applied after mixing, so gain scales all three parts and keeps their balance.
        for (int i = 0; i < click.Length; i++) click[i] *= gain;
        return click;
    }
}
