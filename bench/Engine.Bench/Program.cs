namespace Dunmarrow.Engine.Bench;

/// <summary>
/// Times World.Step(1/60) of a busy scene and counts the bytes it allocates.
/// Usage: dotnet run -c Release --project bench/Engine.Bench [-- steps | tweens-audio | nav]
/// </summary>
public static class Program
{
    private const float FrameTime = 1f / 60f;
    private const int WarmUpSteps = 600;

    public static int Main(string[] args)
    {
        if (args.Contains("tweens-audio"))
        {
            TweenAudioBench.Run();
            return 0;
        }
        if (args.Contains("nav"))
        {
            NavBench.Run();
            return 0;
        }
        int steps = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 2000;
        var world = BenchScene.Build();
        for (int i = 0; i < WarmUpSteps; i++) world.Step(FrameTime);
        Console.WriteLine($"{world.Physics.BodyCount} bodies, {world.Physics.ColliderCount} colliders, {world.ObjectCount} objects; {WarmUpSteps} warm-up steps");

        StepTimer.Measure(world, FrameTime, steps, "World.Step(1/60)");

        // The same scene without the check for colliders a ray starts in, to show what that check costs.
        world.Physics.QueriesStartInColliders = false;
        for (int i = 0; i < WarmUpSteps / 4; i++) world.Step(FrameTime);
        StepTimer.Measure(world, FrameTime, steps, "World.Step(1/60), rays not checked for a starting collider");

        Walker.CastRays = false;
        for (int i = 0; i < WarmUpSteps / 4; i++) world.Step(FrameTime);
        StepTimer.Measure(world, FrameTime, steps, "World.Step(1/60) without the ray fans");
        return 0;
    }
}
