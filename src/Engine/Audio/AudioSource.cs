namespace Dunmarrow.Engine.Audio;

/// <summary>
/// Plays clips through a mixer bus. Playing is measured in game time, so <see cref="IsPlaying"/> holds
/// for the clip's length (or while looping) whether or not the machine has a sound device. Disabling or
/// destroying the source stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioVoice? main;
    private int mainId;
    private float volume = 1;
    private float pitch = 1;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set { if (float.IsFinite(value)) volume = Math.Clamp(value, 0, 1); }
    }

    /// <summary>Playback speed, 0.1..3; also shortens or lengthens the time a clip plays.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (!float.IsFinite(value)) return;
            float p = Math.Clamp(value, 0.1f, 3f);
            if (p == pitch) return;
            pitch = p;
            if (GameObject is not null) World.Audio.Voices.Repitch(this, p, World.Time);
        }
    }

    /// <summary>Repeats the clip until stopped; read when <see cref="Play"/> starts it.</summary>
    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Plays <see cref="Clip"/> as soon as the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The mixer bus, e.g. "SFX" or "BGM".</summary>
    public string OutputGroup { get; set; } = AudioMixer.Sfx;

    /// <summary>True while the clip or any one-shot of this source still sounds.</summary>
    public bool IsPlaying => !Destroyed && GameObject is not null && World.Audio.Voices.AnyPlaying(this, World.Time);

    /// <summary>Seconds into <see cref="Clip"/> of the current playing, or 0.</summary>
    public float Time
    {
        get
        {
            if (!MainPlaying()) return 0;
            float t = (World.Time.GameTime - main!.StartTime) * main.Pitch;
            return main.Loop && main.Clip.Length > 0 ? t % main.Clip.Length : t;
        }
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning, cutting off its previous playing.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null || !IsActiveAndEnabled) return;
        main = World.Audio.Voices.Start(this, Clip, 1, pitch, Loop, OutputGroup, World.Time);
        mainId = main.Id;
    }

    /// <summary>Plays a clip once over whatever the source is playing; <see cref="Stop"/> ends it too.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1)
    {
        if (clip is null || !IsActiveAndEnabled || !float.IsFinite(volumeScale)) return;
        World.Audio.Voices.Start(this, clip, Math.Clamp(volumeScale, 0, 1), pitch, loop: false, OutputGroup, World.Time);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        main = null;
        mainId = 0;
        if (GameObject is not null) World.Audio.Voices.StopAll(this);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    private bool MainPlaying() => main is not null && main.Id == mainId && main.IsPlaying(World.Time);

    private void StopMain()
    {
        if (main is not null && main.Id == mainId) World.Audio.Voices.Stop(main);
        main = null;
        mainId = 0;
    }
}
