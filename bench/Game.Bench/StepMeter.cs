using System.Diagnostics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Bench;

/// <summary>
/// Times one world's steps and counts the bytes each allocates, keeping apart the steps in which a label
/// was given a new text (its string is built when what it shows changes) from all the others.
/// </summary>
internal sealed class StepMeter(World world, int steps)
{
    private readonly LabelWatch labels = new(world);

    public double[] Milliseconds { get; } = new double[steps];
    public int Count { get; private set; }
    public long Bytes { get; private set; }
    public int AllocatingSteps { get; private set; }
    public long TextBytes { get; private set; }
    public int TextSteps { get; private set; }

    public void Step(float dt)
    {
        labels.Remember();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        world.Step(dt);
        long end = Stopwatch.GetTimestamp();
        long used = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Milliseconds[Count++] = (end - start) * 1e3 / Stopwatch.Frequency;
        Bytes += used;
        if (used > 0) AllocatingSteps++;
        if (!labels.AnyChanged()) return;
        TextSteps++;
        TextBytes += used;
    }

    /// <summary>The allocation lines of the report; <paramref name="unit"/> names a step ("tick", "frame").</summary>
    public string Allocation(string unit) =>
        $"  allocated {Bytes} B, {(double)Bytes / Count:0.0} B per {unit}, {AllocatingSteps} of {Count} {unit}s allocated\n" +
        $"  {TextSteps} {unit}s gave a label a new text: {TextBytes} B; the other {Count - TextSteps} {unit}s: {Bytes - TextBytes} B";
}
