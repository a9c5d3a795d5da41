using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.General;

/// <summary>
/// The menu's two sound switches, remembered in the preferences, and the lateness limit of time-stamped
/// network messages.
/// </summary>
public sealed class GameSetting : Component
{
    public const string SoundsKey = "Sounds";
    public const string BGSoundsKey = "BGSounds";
    public const float MutedDb = -80f;

    public AudioMixer? m_mixer;
    public GameObject? Menu;

    /// <summary>Seconds after which a time-stamped network message counts as late.</summary>
    public float DelayThreshold = 1f;

    /// <summary>[0] sound on, [1] sound off, [2] music on, [3] music off.</summary>
    public SwitchIcon[] AudioSprite =
    [
        new(new Color(0.55f, 1f, 0.35f)),
        new(new Color(0.62f, 0.46f, 0.46f, 0.8f)),
        new(new Color(0.4f, 0.85f, 1f)),
        new(new Color(0.46f, 0.5f, 0.62f, 0.8f)),
    ];

    public Image? SoundUI;
    public Image? BGSoundUI;
    public bool muted;
    public bool mutedBG;

    public static GameSetting? Instance => Singleton<GameSetting>.Instance;

    protected override void Awake()
    {
        Singleton<GameSetting>.Instance = this;
        m_mixer ??= World.Audio;
    }

    protected override void Start()
    {
        Menu?.SetActive(true);
        GetGameSetting();
    }

    protected override void OnDestroy() => World.Instances.Clear(this);

    /// <summary>Applies the stored switches; a switch that is on leaves the mixer as it is.</summary>
    public void GetGameSetting()
    {
        muted = World.Prefs.GetInt(SoundsKey) != 0;
        Icon(muted ? 1 : 0).ShowOn(SoundUI);
        if (muted) m_mixer?.SetFloat(AudioMixer.Sfx, MutedDb);

        mutedBG = World.Prefs.GetInt(BGSoundsKey) != 0;
        Icon(mutedBG ? 3 : 2).ShowOn(BGSoundUI);
        if (mutedBG) m_mixer?.SetFloat(AudioMixer.Bgm, MutedDb);
    }

    public void MuteSounds()
    {
        muted = !muted;
        Icon(muted ? 1 : 0).ShowOn(SoundUI);
        m_mixer?.SetFloat(AudioMixer.Sfx, muted ? MutedDb : 0);
        SaveGameSetting();
    }

    public void MuteBG()
    {
        mutedBG = !mutedBG;
        Icon(mutedBG ? 3 : 2).ShowOn(BGSoundUI);
        m_mixer?.SetFloat(AudioMixer.Bgm, mutedBG ? MutedDb : 0);
        SaveBGSoundSetting();
    }

    public void SaveGameSetting() => World.Prefs.SetInt(SoundsKey, muted ? 1 : 0);

    public void SaveBGSoundSetting() => World.Prefs.SetInt(BGSoundsKey, mutedBG ? 1 : 0);

    private SwitchIcon Icon(int index) =>
        (uint)index < (uint)AudioSprite.Length ? AudioSprite[index] : new SwitchIcon(Color.White);
}
