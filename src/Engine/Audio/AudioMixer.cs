namespace Dunmarrow.Engine.Audio;

/// <summary>
/// The world's mixer: buses ("Master", "SFX", "BGM" and any the game adds) whose volumes are exposed
/// float parameters in decibels, and the voices the world's sources are playing. A backend, when there
/// is one, follows the voices through <see cref="Sync"/>; without one everything still runs on game time.
/// </summary>
public sealed class AudioMixer
{
    public const string Master = "Master";
    public const string Sfx = "SFX";
    public const string Bgm = "BGM";

    /// <summary>The bottom of the range; at or below it a bus is silent.</summary>
    public const float SilentDb = -80f;
    public const float MaxDb = 20f;

    private readonly Dictionary<string, MixerGroup> groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    private readonly MixerGroup master;

    public AudioMixer()
    {
        master = new MixerGroup(Master, Master, null);
        groups[Master] = master;
        AddGroup(Sfx);
        AddGroup(Bgm);
    }

    internal VoiceSet Voices { get; } = new();

    /// <summary>Voices started and not yet over, for diagnostics.</summary>
    public int VoiceCount => Voices.Count;

    /// <summary>
    /// Adds a bus fed into <paramref name="parent"/>; its volume is the parameter
    /// <paramref name="volumeParameter"/> (the bus's own name when not given).
    /// </summary>
    public void AddGroup(string name, string? volumeParameter = null, string parent = Master)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (groups.ContainsKey(name)) throw new InvalidOperationException($"The mixer already has a group \"{name}\".");
        if (!groups.TryGetValue(parent, out var up)) throw new InvalidOperationException($"The mixer has no group \"{parent}\".");
        groups[name] = new MixerGroup(name, volumeParameter ?? name, up);
    }

    public bool HasGroup(string name) => groups.ContainsKey(name);

    /// <summary>
    /// Gives a bus a second volume parameter in decibels, multiplied with its own, so two owners (a
    /// mute switch and a level) can each set theirs without undoing the other's. Adding it again does nothing.
    /// </summary>
    public void AddTrim(string group, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (!groups.TryGetValue(group, out var g)) throw new InvalidOperationException($"The mixer has no group \"{group}\".");
        if (!g.HasParameter(parameter)) g.Trims.Add(parameter);
    }

    /// <summary>Sets an exposed parameter in decibels, kept within −80..20; false for a value that is not a number.</summary>
    public bool SetFloat(string name, float decibels)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(decibels)) return false;
        parameters[name] = Math.Clamp(decibels, SilentDb, MaxDb);
        return true;
    }

    /// <summary>
    /// Reads a parameter: the value set, or 0 dB for a bus volume never set. False for a name that is
    /// neither set nor a bus volume.
    /// </summary>
    public bool GetFloat(string name, out float decibels)
    {
        if (parameters.TryGetValue(name, out decibels)) return true;
        decibels = 0;
        foreach (var g in groups.Values) if (g.HasParameter(name)) return true;
        return false;
    }

    /// <summary>Returns a parameter to its default (0 dB for a bus volume).</summary>
    public bool ClearFloat(string name) => parameters.Remove(name);

    /// <summary>
    /// Linear gain of a bus, its parents' included. A source routed to an unknown bus (or none) plays
    /// through "Master" alone.
    /// </summary>
    public float GroupVolume(string? group)
    {
        var g = group is not null && groups.TryGetValue(group, out var found) ? found : master;
        float gain = 1;
        for (; g is not null && gain > 0; g = g.Parent)
        {
            gain *= DbToLinear(parameters.GetValueOrDefault(g.VolumeParameter));
            foreach (var trim in g.Trims) gain *= DbToLinear(parameters.GetValueOrDefault(trim));
        }
        return gain;
    }

    public static float DbToLinear(float decibels) =>
        decibels <= SilentDb ? 0 : MathF.Pow(10, MathF.Min(decibels, MaxDb) / 20);

    public static float LinearToDb(float gain) =>
        gain <= 0.0001f ? SilentDb : Math.Clamp(20 * MathF.Log10(gain), SilentDb, MaxDb);

    /// <summary>Plays a clip once with no source, e.g. a blast whose object is removed at once.</summary>
    public void PlayOneShot(AudioClip clip, GameClock clock, float volume = 1, string group = Sfx)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Voices.Start(null, clip, Math.Clamp(volume, 0, 1), 1, loop: false, group, clock);
    }

    /// <summary>
    /// Brings <paramref name="backend"/> in line with the voices: starts new ones, stops ended ones and
    /// re-levels the rest. Call once a frame after the world's step; one backend per world.
    /// </summary>
    public void Sync(IAudioBackend backend, GameClock clock) => Voices.Sync(backend, this, clock);

    /// <summary>Stops every voice, e.g. when the game leaves.</summary>
    public void StopAll() => Voices.StopAll();
}
