/*
 * Builds the menu click from three layers that start together: a falling sine, a short triangle
 * edge and a filtered noise tick. Each is shaped before it is added, and Finish turns the mix into
 * the clip.
 */
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Audio.Synth;

namespace Dunmarrow.Game.Content.Audio;

/// <summary>Menu feedback.</summary>
internal static class UiSounds
{
    public static AudioClip Click(int rate)
    {
        // Slightly longer than the longest layer, 0.06 s.
        var m = new Mixdown(rate, 0.07f);
        var rng = new SynthRandom(1001);
        var blip = m.Tone(0.06f, 1650, 1250, Waveform.Sine);
        Envelopes.Decay(blip, rate, 0.0008f, 0.012f);
        m.Add(blip, 0);
        var edge = m.Tone(0.02f, 3300, 3300, Waveform.Triangle);
        Envelopes.Decay(edge, rate, 0.0003f, 0.004f);
        m.Add(edge, 0, 0.3f);
        var tick = m.Noise(0.01f, ref rng);
        Filters.HighPass(tick, rate, 4000);
        Envelopes.Decay(tick, rate, 0.0001f, 0.0015f);
        m.Add(tick, 0, 0.3f);
        return m.Finish("Click", 0.5f);
    }
}
