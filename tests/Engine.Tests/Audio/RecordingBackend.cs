/*
 * Stands in for a sound device by logging each request as text and tracking volumes and running
 * handles.
 */
using Dunmarrow.Engine.Audio;

namespace Dunmarrow.Engine.Tests.Audio;

/// <summary>A sound device that writes down what the mixer asks of it.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    /// <summary>
    /// Numbers are rounded to two decimals, so 0.25 stays and 1 has no fraction.
    /// </summary>
    public readonly List<string> Calls = [];
    /// <summary>
    /// Entries remain after a Stop, holding the last volume.
    /// </summary>
    public readonly Dictionary<int, float> Volumes = [];
    public readonly HashSet<int> Playing = [];
    public bool Refuse;
    private int next;

    /// <summary>
    /// A refused start is still logged but returns -1 and uses up no handle.
    /// </summary>
    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        Calls.Add($"start {clip.Name} {volume:0.##} {pitch:0.##}{(loop ? " loop" : "")}");
        if (Refuse) return -1;
        Volumes[next] = volume;
        Playing.Add(next);
        return next++;
    }

    public void Stop(int handle)
    {
        Calls.Add($"stop {handle}");
        Playing.Remove(handle);
    }

    public void SetVolume(int handle, float volume)
    {
        Calls.Add($"volume {handle} {volume:0.##}");
        Volumes[handle] = volume;
    }

    public void SetPitch(int handle, float pitch) => Calls.Add($"pitch {handle} {pitch:0.##}");
}
