using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;

namespace Dunmarrow.Game.Player;

/// <summary>The soldier's walking and running sounds.</summary>
public sealed class PlayerSFXManager : Component
{
    public AudioSource? PlayerWalkEffect;
    public AudioSource? PlayerRunEffect;

    public void PlayWalkSFX()
    {
        if (PlayerRunEffect is { IsPlaying: true }) PlayerRunEffect.Stop();
        PlayerWalkEffect?.Play();
    }

    public void PlayRunSFX()
    {
        if (PlayerWalkEffect is { IsPlaying: true }) PlayerWalkEffect.Stop();
        PlayerRunEffect?.Play();
    }

    public void PlayWalkSFXNoRun() => PlayerWalkEffect?.Play();
}
