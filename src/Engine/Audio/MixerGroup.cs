namespace Dunmarrow.Engine.Audio;

/// <summary>One bus of the mixer: its volume parameter, any trims on it, and the bus it feeds.</summary>
internal sealed class MixerGroup(string name, string volumeParameter, MixerGroup? parent)
{
    public string Name { get; } = name;
    public string VolumeParameter { get; } = volumeParameter;
    public MixerGroup? Parent { get; } = parent;

    /// <summary>Further volume parameters of the bus, multiplied with its own (a level beside an on/off switch).</summary>
    public List<string> Trims { get; } = [];

    public bool HasParameter(string parameter) => VolumeParameter == parameter || Trims.Contains(parameter);
}
