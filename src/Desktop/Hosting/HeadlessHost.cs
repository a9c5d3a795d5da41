using System.Diagnostics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Diagnostics;

namespace Dunmarrow.Desktop.Hosting;

/// <summary>
/// Runs a world without a window or sound. Every frame is the same 1/60 s of game time; a time scale runs
/// more of them per real second, so the simulation is identical at any speed.
/// </summary>
internal static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public static int Run(World world, int? frames, float timeScale, StopSignal stop)
    {
        var pacer = new FramePacer(60.0 * timeScale);
        var clock = Stopwatch.StartNew();
        var backlog = new BacklogReport("The headless loop");
        long ran = 0;
        while (!stop.Requested && !world.QuitRequested && (frames is null || ran < frames))
        {
            double now = clock.Elapsed.TotalSeconds;
            int due = pacer.Due(now);
            backlog.Note(now, pacer.Forgotten * FrameTime, world.Log);
            if (frames is { } limit) due = (int)Math.Min(due, limit - ran);
            if (due == 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(Math.Clamp(pacer.Wait(now), 0.001, 0.02)));
                continue;
            }
            for (int i = 0; i < due && !stop.Requested && !world.QuitRequested; i++)
            {
                world.Step(FrameTime);
                ran++;
            }
            pacer.Ran(due);
        }
        world.Log.Write($"Headless run ended after {ran} frames ({world.Time.GameTime:0.0} s of game time).");
        return world.QuitRequested ? world.ExitCode : ExitCode.Ok;
    }
}
