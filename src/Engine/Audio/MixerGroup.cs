namespace Dunmarrow.Engine.Audio;

/// <summary>One bus of the mixer: its volume parameter and the bus it feeds.</summary>
internal sealed class MixerGroup(string name, string volumeParameter, MixerGroup? parent)
{
    public string Name { get; } = name;
    public string VolumeParameter { get; } = volumeParameter;
    public MixerGroup? Parent { get; } = parent;
}
