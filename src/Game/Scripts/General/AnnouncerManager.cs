using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;

namespace Dunmarrow.Game.General;

/// <summary>Calls out kill streaks: a streak picks a voice slot, and a new call-out cuts off the one before.</summary>
public sealed class AnnouncerManager : Component
{
    /// <summary>Voice clips indexed by <see cref="AnnouncerType"/> value; a missing entry stays silent.</summary>
    public List<AudioClip?> clips = [];
    public AudioSource? audioSource;

    public static AnnouncerManager? Instance => Singleton<AnnouncerManager>.Instance;

    protected override void Awake() => Singleton<AnnouncerManager>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    public AnnouncerType GetAnnouncerType(short kill) => kill switch
    {
        < 3 => AnnouncerType.None,
        <= 8 => (AnnouncerType)(kill - 2),
        _ => AnnouncerType.Ownage,
    };

    public void PlayAnnouncer(AnnouncerType announcerType)
    {
        if (audioSource is null) return;
        if (audioSource.IsPlaying) audioSource.Stop();
        int slot = (int)announcerType;
        if ((uint)slot >= (uint)clips.Count || clips[slot] is not { } clip) return;
        audioSource.Clip = clip;
        audioSource.Loop = false;
        audioSource.Play();
    }
}
