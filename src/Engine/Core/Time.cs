/*
 * Reads the clock of the world entered on this thread; FixedDeltaTime alone needs no world.
 */
namespace Dunmarrow.Engine;

/// <summary>The current world's clock, for component code.</summary>
public static class Time
{
    public static float GameTime => World.Current.Time.GameTime;
    /// <summary>
    /// Gives 0.02 inside a physics step, otherwise the frame's dt.
    /// </summary>
    public static float DeltaTime => World.Current.Time.InFixedStep ? GameClock.FixedStep : World.Current.Time.DeltaTime;
    public static float SmoothDeltaTime => World.Current.Time.SmoothDeltaTime;
    public static float FixedDeltaTime => GameClock.FixedStep;
    public static int FrameCount => World.Current.Time.FrameCount;
}
