namespace Dunmarrow.Engine.Audio;

/// <summary>The audio mixer with exposed volume parameters in decibels.</summary>
public sealed class AudioMixer
{
}
