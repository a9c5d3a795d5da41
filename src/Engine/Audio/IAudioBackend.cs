namespace Dunmarrow.Engine.Audio;

/// <summary>A sound device as the mixer drives it. Volumes are final linear gains in 0..1.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice and returns its handle (0 or more), or −1 when it cannot be played.</summary>
    int Start(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int handle);

    void SetVolume(int handle, float volume);

    void SetPitch(int handle, float pitch);
}
