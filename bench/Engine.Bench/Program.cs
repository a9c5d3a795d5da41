using System.Diagnostics;

namespace Dunmarrow.Engine.Bench;

/// <summary>
/// Times World.Step(1/60) of a busy scene and counts the bytes it allocates.
/// Usage: dotnet run -c Release --project bench/Engine.Bench [-- steps]
/// </summary>
public static class Program
{
    private const float FrameTime = 1f / 60f;
    private const int WarmUpSteps = 600;

    public static int Main(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 2000;
        var world = BenchScene.Build();
        for (int i = 0; i < WarmUpSteps; i++) world.Step(FrameTime);

        var times = new double[steps];
        long allocated = 0;
        int allocatingSteps = 0;
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < steps; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            world.Step(FrameTime);
            long end = Stopwatch.GetTimestamp();
            long used = GC.GetAllocatedBytesForCurrentThread() - bytes;
            allocated += used;
            if (used > 0) allocatingSteps++;
            times[i] = (end - start) * 1e6 / Stopwatch.Frequency;
        }
        int collections = GC.CollectionCount(0) - gcBefore;

        Array.Sort(times);
        Console.WriteLine($"World.Step(1/60) over {steps} steps after {WarmUpSteps} warm-up steps ({world.Physics.BodyCount} bodies, {world.Physics.ColliderCount} colliders, {world.ObjectCount} objects):");
        Console.WriteLine($"  p50 {Percentile(times, 0.50):0.0} µs   p90 {Percentile(times, 0.90):0.0} µs   p99 {Percentile(times, 0.99):0.0} µs   max {times[^1]:0.0} µs   mean {times.Average():0.0} µs");
        Console.WriteLine($"  allocated {allocated} B in total, {(double)allocated / steps:0.0} B per step, {allocatingSteps} steps allocated, {collections} gen-0 collections");
        return 0;
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
