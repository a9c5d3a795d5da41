using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;

namespace Dunmarrow.Game.Player;

/// <summary>
/// The soldier's walking and running sounds. Each play is one footfall; successive footfalls take
/// turns through <see cref="Footfalls"/> so a stride does not repeat the same scuff.
/// </summary>
public sealed class PlayerSFXManager : Component
{
    public AudioSource? PlayerWalkEffect;
    public AudioSource? PlayerRunEffect;

    // Scene data
    public AudioClip[] Footfalls = [];

    private int nextFootfall;

    public void PlayWalkSFX()
    {
        StopRunSFX();
        PlayFootfall(PlayerWalkEffect);
    }

    public void PlayRunSFX()
    {
        if (PlayerWalkEffect is { IsPlaying: true }) PlayerWalkEffect.Stop();
        PlayFootfall(PlayerRunEffect);
    }

    public void PlayWalkSFXNoRun() => PlayFootfall(PlayerWalkEffect);

    public void StopRunSFX()
    {
        if (PlayerRunEffect is { IsPlaying: true }) PlayerRunEffect.Stop();
    }

    private void PlayFootfall(AudioSource? source)
    {
        if (source is null) return;
        if (Footfalls.Length > 0)
        {
            source.Clip = Footfalls[nextFootfall];
            nextFootfall = (nextFootfall + 1) % Footfalls.Length;
        }
        source.Play();
    }
}
