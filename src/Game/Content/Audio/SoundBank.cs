using System.Collections.Concurrent;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Audio.Synth;

namespace Dunmarrow.Game.Content.Audio;

/// <summary>
/// The game's own sounds, synthesised on first use and cached for the process. The clips are immutable
/// and the same on every run, so every world may share them.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;
    public const int FootstepVariants = 4;

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new(StringComparer.Ordinal);

    /// <summary>Every name <see cref="Get"/> knows.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "Rifle", "Sniper", "Reload", "DryFire", "Switch", "Hit", "Explosion", "Throw", "MinePlace", "Click",
        "DeathA", "DeathB", "MenuMusic", "WalkLoop", "RunLoop",
        .. Enumerable.Range(0, FootstepVariants).Select(i => $"Footstep{i}"),
        .. Enumerable.Range(0, VoiceSounds.AnnouncerSlots).Select(i => $"Announcer{i}"),
    ];

    public static AudioClip Rifle() => Get("Rifle");
    public static AudioClip Sniper() => Get("Sniper");
    public static AudioClip Reload() => Get("Reload");

    /// <summary>Firing with an empty magazine and no reserve.</summary>
    public static AudioClip DryFire() => Get("DryFire");

    /// <summary>Changing weapon or tactical item.</summary>
    public static AudioClip Switch() => Get("Switch");
    public static AudioClip Hit() => Get("Hit");
    public static AudioClip Explosion() => Get("Explosion");
    public static AudioClip Throw() => Get("Throw");
    public static AudioClip MinePlace() => Get("MinePlace");
    public static AudioClip Click() => Get("Click");

    /// <summary>Heard by the soldier who died.</summary>
    public static AudioClip DeathA() => Get("DeathA");

    /// <summary>Heard by everyone else when a soldier dies.</summary>
    public static AudioClip DeathB() => Get("DeathB");

    /// <summary>A seamless loop for the menu.</summary>
    public static AudioClip MenuMusic() => Get("MenuMusic");

    public static AudioClip Footstep(int variant = 0) =>
        Get($"Footstep{(uint)variant % FootstepVariants}");

    /// <summary>Seamless loops of footsteps for the walking and running sources.</summary>
    public static AudioClip WalkLoop() => Get("WalkLoop");
    public static AudioClip RunLoop() => Get("RunLoop");

    /// <summary>The announcer's call-out for a streak slot, 0 (first blood) to 7 (ownage).</summary>
    public static AudioClip Announcer(int slot)
    {
        if (slot is < 0 or >= VoiceSounds.AnnouncerSlots)
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "Announcer slots are 0 to 7.");
        return Get($"Announcer{slot}");
    }

    /// <summary>A sound by name (see <see cref="Names"/>).</summary>
    public static AudioClip Get(string name) =>
        Cache.GetOrAdd(name, static n => new Lazy<AudioClip>(() => Generate(n))).Value;

    /// <summary>Synthesises a sound afresh, bypassing the cache.</summary>
    internal static AudioClip Generate(string name) => name switch
    {
        "Rifle" => WeaponSounds.Rifle(SampleRate),
        "Sniper" => WeaponSounds.Sniper(SampleRate),
        "Reload" => WeaponSounds.Reload(SampleRate),
        "DryFire" => WeaponSounds.DryFire(SampleRate),
        "Switch" => WeaponSounds.Switch(SampleRate),
        "Hit" => ImpactSounds.Hit(SampleRate),
        "Explosion" => ImpactSounds.Explosion(SampleRate),
        "Throw" => ImpactSounds.Throw(SampleRate),
        "MinePlace" => ImpactSounds.MinePlace(SampleRate),
        "WalkLoop" => ImpactSounds.Steps(SampleRate, running: false),
        "RunLoop" => ImpactSounds.Steps(SampleRate, running: true),
        "Click" => UiSounds.Click(SampleRate),
        "DeathA" => VoiceSounds.DeathA(SampleRate),
        "DeathB" => VoiceSounds.DeathB(SampleRate),
        "MenuMusic" => MenuMusicComposer.Render(SampleRate),
        _ when TrySuffix(name, "Footstep", FootstepVariants, out int v) => ImpactSounds.Footstep(SampleRate, v),
        _ when TrySuffix(name, "Announcer", VoiceSounds.AnnouncerSlots, out int s) => VoiceSounds.Announcer(SampleRate, s),
        _ => throw new ArgumentException($"No sound is called \"{name}\".", nameof(name)),
    };

    private static bool TrySuffix(string name, string prefix, int count, out int index)
    {
        index = -1;
        return name.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index)
            && index < count;
    }
}
