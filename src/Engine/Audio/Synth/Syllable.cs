namespace Dunmarrow.Engine.Audio.Synth;

/// <summary>One syllable of the synthetic voice: onset, vowel (optionally gliding into another) and pitch contour in Hz.</summary>
public readonly record struct Syllable(Onset Onset, Vowel Vowel, float Seconds, float PitchFrom, float PitchTo, Vowel? GlideTo = null);
