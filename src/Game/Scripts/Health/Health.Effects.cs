/*
 * Plays the streak call-out and places a pooled blood splat and death effect where the soldier
 * stands, leaving their return to the pooler's timers.
 */
using Dunmarrow.Game.General;

namespace Dunmarrow.Game.Health;

/// <summary>The death's calls into the announcer and the effect pools.</summary>
public sealed partial class Health
{
    private void PlayStreakAnnouncement(int slot)
    {
        // Recorded first, so it is set even when no announcer exists.
        LastAnnouncerSlot = slot;
        AnnouncerManager.Instance?.PlayAnnouncer((AnnouncerType)slot);
    }

    private void PlaceDeathEffects()
    {
        if (ObjectPooler.Instance is not { } pooler) return;
        if (pooler.poolBloodSplat?.Get() is { } splat)
        {
            splat.Transform.Position = Transform.Position;
            splat.Transform.Rotation = Transform.Rotation;
            // The pooler keeps this return itself, so the splat goes back even if this object is
            // gone by then.
            pooler.ReleasedPoolBloodSplat(splat);
        }
        if (pooler.poolDeathVFX?.Get() is { } death)
        {
            death.Transform.Position = Transform.Position;
            death.Transform.Rotation = Transform.Rotation;
            pooler.ReleasedDeathVFX(death);
        }
    }

    /// <summary>The last streak call-out this phone asked for.</summary>
    public int LastAnnouncerSlot { get; private set; } = -1;
}
