using Dunmarrow.Game.Player;

namespace Dunmarrow.Game.Health;

/// <summary>
/// The host's view of one soldier's death and respawn, on the host's clock: when he died, which steps of
/// the respawn sequence his phone has sent, and until when the immunity after it lasts. A step is accepted
/// once per death, no earlier than its time after the death less <see cref="Tolerance"/>.
/// </summary>
public sealed class RespawnWatch
{
    /// <summary>How much earlier than its time a step may arrive: the owner's sequence starts when it hears of the death, later than the host.</summary>
    public const float Tolerance = 0.25f;

    /// <summary>How long the immunity after a respawn lasts, as the owner's sequence has it.</summary>
    public const float ImmuneSeconds = PlayerMovement.VulnerableAt - PlayerMovement.ControlBackAt;

    private float diedAt = float.NaN;
    private bool placed, pointShown, deathReported = true;
    private float immuneUntil = float.NaN;

    public void Died(float now)
    {
        diedAt = now;
        placed = pointShown = deathReported = false;
    }

    /// <summary>The owner's move to a new spawn point (2.1 s after death).</summary>
    public bool TakePlacement(bool dead, float now) => Take(ref placed, dead, now, PlayerMovement.HideSenseAt);

    /// <summary>The respawn-point effect (3.1 s after death).</summary>
    public bool TakeRespawnPoint(bool dead, float now) => Take(ref pointShown, dead, now, PlayerMovement.RespawnEffectAt);

    /// <summary>Back to full health and alive (5.1 s after death); the immunity then runs on this clock.</summary>
    public bool TakeRespawn(bool dead, float now)
    {
        if (!dead || !Due(now, PlayerMovement.ControlBackAt)) return false;
        immuneUntil = now + ImmuneSeconds;
        return true;
    }

    /// <summary>Alive again without the rest of the respawn: only from its time on.</summary>
    public bool MayLive(bool dead, float now) => dead && Due(now, PlayerMovement.ControlBackAt);

    /// <summary>Immune again: only inside the immunity a respawn started, which it does not lengthen.</summary>
    public bool MayBeImmune(bool dead, float now) => !dead && now < immuneUntil;

    /// <summary>True once when the immunity a respawn started has run out.</summary>
    public bool ImmunityEnds(float now)
    {
        if (!(now >= immuneUntil)) return false;
        immuneUntil = float.NaN;
        return true;
    }

    public void ImmunityEnded() => immuneUntil = float.NaN;

    /// <summary>The owner's report of his own death, which the host has counted already: once per death.</summary>
    public bool TakeDeathReport()
    {
        if (deathReported) return false;
        deathReported = true;
        return true;
    }

    private bool Take(ref bool done, bool dead, float now, float at)
    {
        if (done || !dead || !Due(now, at)) return false;
        done = true;
        return true;
    }

    private bool Due(float now, float at) => now >= diedAt + at - Tolerance;
}
