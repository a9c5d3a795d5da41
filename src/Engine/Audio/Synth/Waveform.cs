/*
 * Selects the formula Oscillators.Shape applies; Saw is its default arm.
 */
namespace Dunmarrow.Engine.Audio.Synth;

public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}
