namespace Dunmarrow.Engine.Audio.Synth;

/// <summary>The consonant colour before a syllable's vowel.</summary>
public enum Onset
{
    None,

    /// <summary>A stop and a burst: k, t, d, g, b.</summary>
    Plosive,

    /// <summary>A hiss: s, f, sh.</summary>
    Fricative,

    /// <summary>A voiced hum: m, n, l.</summary>
    Nasal,
}
