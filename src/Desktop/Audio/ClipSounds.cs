using Raylib_cs;

namespace Dunmarrow.Desktop.Audio;

/// <summary>
/// One clip loaded on the device: its sound and the aliases that let it play several times at once.
/// Each instance remembers which voice handle owns it, so a late stop never silences a newer voice.
/// </summary>
internal sealed class ClipSounds(Sound sound)
{
    public const int MaxInstances = 12;

    public readonly List<Sound> Instances = [sound];
    public readonly List<int> Owners = [0];
    public readonly List<long> Started = [0];

    /// <summary>False when the device refused the clip; such a clip is never tried again.</summary>
    public bool Valid { get; } = Raylib.IsSoundValid(sound);

    /// <summary>An instance for a new voice: a free one, a new alias, or the longest playing.</summary>
    public int Acquire(long order)
    {
        for (int i = 0; i < Instances.Count; i++)
            if (Owners[i] == 0 && !Raylib.IsSoundPlaying(Instances[i])) return Take(i, order);
        for (int i = 0; i < Instances.Count; i++)
            if (Owners[i] == 0) return Take(i, order);
        if (Instances.Count < MaxInstances)
        {
            // Aliases share the loaded samples; only ever made from a valid sound (an invalid one crashes).
            var alias = Raylib.LoadSoundAlias(Instances[0]);
            if (Raylib.IsSoundValid(alias))
            {
                Instances.Add(alias);
                Owners.Add(0);
                Started.Add(0);
                return Take(Instances.Count - 1, order);
            }
        }
        int oldest = 0;
        for (int i = 1; i < Instances.Count; i++) if (Started[i] < Started[oldest]) oldest = i;
        Raylib.StopSound(Instances[oldest]);
        return Take(oldest, order);
    }

    public void Unload()
    {
        for (int i = Instances.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(Instances[i]);
        Raylib.UnloadSound(Instances[0]);
        Instances.Clear();
    }

    private int Take(int i, long order)
    {
        Started[i] = order;
        return i;
    }
}
