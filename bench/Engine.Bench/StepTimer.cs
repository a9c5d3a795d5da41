/*
 * Steps a world that the caller has already warmed up, keeps each step's time, and prints
 * percentiles, allocation and collections under the caller's label. The world is left advanced by
 * that many steps, so later measurements carry on from there.
 */
using System.Diagnostics;

namespace Dunmarrow.Engine.Bench;

/// <summary>Times a number of world steps one by one and counts what they allocate.</summary>
internal static class StepTimer
{
    public static void Measure(World world, float frameTime, int steps, string label)
    {
        // Needs at least one step, as the maximum and the mean have no value for an empty array.
        var times = new double[steps];
        long allocated = 0;
        int allocatingSteps = 0;
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < steps; i++)
        {
            // Read outside the two timestamps, so that counting bytes adds nothing to the time.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            world.Step(frameTime);
            long end = Stopwatch.GetTimestamp();
            long used = GC.GetAllocatedBytesForCurrentThread() - bytes;
            allocated += used;
            if (used > 0) allocatingSteps++;
            times[i] = (end - start) * 1e6 / Stopwatch.Frequency;
        }
        int collections = GC.CollectionCount(0) - gcBefore;

        // Percentile and the maximum rely on ascending order.
        Array.Sort(times);
        Console.WriteLine($"{label}, {steps} steps:");
        Console.WriteLine($"  p50 {Percentile(times, 0.50):0.0} µs   p90 {Percentile(times, 0.90):0.0} µs   p99 {Percentile(times, 0.99):0.0} µs   max {times[^1]:0.0} µs   mean {times.Average():0.0} µs");
        Console.WriteLine($"  allocated {allocated} B in total, {(double)allocated / steps:0.0} B per step, {allocatingSteps} steps allocated, {collections} gen-0 collections");
    }

    /// <summary>
    /// For 2000 times, p = 0.5 reads index 1000; the Min keeps p = 1 inside the array.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
