namespace Dunmarrow.Engine.Audio;

/// <summary>One playing of a clip. Pooled: <see cref="Id"/> tells a reused voice from the one a source holds.</summary>
internal sealed class AudioVoice
{
    public const int NotSent = -1;
    public const int Unplayable = -2;

    public int Id;
    public AudioSource? Source;
    public AudioClip Clip = null!;
    public string Group = AudioMixer.Sfx;
    public float Scale;
    public float Pitch;
    public bool Loop;
    public float StartTime;
    public float EndTime;
    public int StartFrame;
    public int Handle;
    public float SentVolume;
    public float SentPitch;

    public bool IsPlaying(GameClock clock) => Id != 0 && (Loop || clock.GameTime < EndTime);

    /// <summary>Over by game time, and its frame has passed so a backend had the chance to start it.</summary>
    public bool IsOver(GameClock clock) => !Loop && clock.GameTime >= EndTime && clock.FrameCount > StartFrame;

    public float Volume(AudioMixer mixer)
    {
        float own = Source is null ? Scale : Source.Mute ? 0 : Scale * Source.Volume;
        return own <= 0 ? 0 : Math.Clamp(own * mixer.GroupVolume(Source?.OutputGroup ?? Group), 0, 1);
    }

    /// <summary>Keeps the clip position when the pitch changes mid-play.</summary>
    public void Repitch(float pitch, GameClock clock)
    {
        float now = clock.GameTime;
        float position = (now - StartTime) * Pitch;
        StartTime = now - position / pitch;
        if (!Loop) EndTime = StartTime + Clip.Length / pitch;
        Pitch = pitch;
    }
}
