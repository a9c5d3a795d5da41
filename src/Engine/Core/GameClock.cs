namespace Dunmarrow.Engine;

/// <summary>Game time of one world. Advanced only by <see cref="World.Step"/>.</summary>
public sealed class GameClock
{
    public const float FixedStep = 1f / 50f;

    /// <summary>Most physics steps run in one frame, so a stall does not snowball.</summary>
    public const int MaxStepsPerFrame = 5;

    // Kept in double so a long-running host does not drift; components read a float.
    private double gameTime;

    public float GameTime => (float)gameTime;
    public double GameTimeExact => gameTime;
    public float DeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; } = 1f / 60f;
    public int FrameCount { get; private set; }
    public float FixedTime { get; private set; }
    public float FixedDeltaTime => FixedStep;
    public bool InFixedStep { get; internal set; }

    /// <summary>Seconds of physics backlog the last frame gave up on because of <see cref="MaxStepsPerFrame"/>.</summary>
    public double DroppedBacklog { get; private set; }

    private float accumulator;

    internal void BeginFrame(float dt)
    {
        FrameCount++;
        DeltaTime = dt;
        gameTime += dt;
        SmoothDeltaTime += (dt - SmoothDeltaTime) * 0.2f;
        accumulator += dt;
    }

    internal int TakeFixedSteps()
    {
        int steps = (int)(accumulator / FixedStep);
        DroppedBacklog = 0;
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            DroppedBacklog = accumulator - steps * FixedStep;
            accumulator = 0;
        }
        else
        {
            accumulator -= steps * FixedStep;
        }
        return steps;
    }

    internal void AdvanceFixed() => FixedTime += FixedStep;
}
