using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;

namespace Dunmarrow.Game.UI;

/// <summary>Plays the menu's music, looped on the music bus, while the menu shows; a match is quiet of it.</summary>
public sealed class MenuMusicPlayer : Component
{
    public GameObject? Menu;
    public AudioSource? Source;

    protected override void Update()
    {
        if (Source is null) return;
        bool menu = Menu is { ActiveInHierarchy: true };
        if (menu && !Source.IsPlaying) Source.Play();
        else if (!menu && Source.IsPlaying) Source.Stop();
    }
}
