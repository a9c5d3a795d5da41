namespace Dunmarrow.Game.Player;

/// <summary>
/// When the feet come down: one footfall on setting off, then one per half stride while the gait
/// lasts, quicker when sprinting. Stopping ends the stride, so the next start steps at once.
/// </summary>
public sealed class FootstepCadence
{
    public const float WalkStepSeconds = 0.42f;
    public const float RunStepSeconds = 0.29f;

    private float untilNext;

    /// <summary>The gait last seen: 0 standing, 1 walking, 2 sprinting.</summary>
    public int Gait { get; private set; }

    /// <summary>Advances by <paramref name="dt"/> in <paramref name="gait"/>; true when a foot lands now.</summary>
    public bool Step(int gait, float dt)
    {
        int previous = Gait;
        Gait = gait;
        if (gait == 0) return false;
        if (previous == 0)
        {
            untilNext = Interval(gait);
            return true;
        }
        untilNext -= dt;
        if (untilNext > 0) return false;
        untilNext += Interval(gait);
        if (untilNext <= 0) untilNext = Interval(gait);
        return true;
    }

    private static float Interval(int gait) => gait == 2 ? RunStepSeconds : WalkStepSeconds;
}
