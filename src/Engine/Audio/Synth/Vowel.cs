namespace Dunmarrow.Engine.Audio.Synth;

/// <summary>Vowel colours of the synthetic voice, each a set of three formant frequencies.</summary>
public enum Vowel
{
    Ah,
    Eh,
    Ee,
    Aw,
    Oo,
    Uh,
    Er,
    Ih,
}
