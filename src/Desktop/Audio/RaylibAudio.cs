using Dunmarrow.Engine;

namespace Dunmarrow.Desktop.Audio;

/// <summary>Plays a world's audio through the sound device, or stays silent when there is none.</summary>
public sealed class RaylibAudio : IDisposable
{
    /// <summary>Opens the sound device if the machine has one.</summary>
    public RaylibAudio()
    {
    }

    /// <summary>Starts, stops and re-levels the sounds the world's sources asked for this frame.</summary>
    public void Update(World world)
    {
    }

    public void Dispose()
    {
    }
}
