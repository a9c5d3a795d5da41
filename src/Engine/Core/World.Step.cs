using Dunmarrow.Engine.Diagnostics;

namespace Dunmarrow.Engine;

public sealed partial class World
{
    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds of game time. Phase order: clock, input, frame
    /// systems (network in), start, physics steps, frame, timed sequences and delayed calls, tweens,
    /// after-frame, frame systems (network out), end-of-frame destruction, pending scene load.
    /// </summary>
    public void Step(float dt)
    {
        using var _ = Enter();
        Time.BeginFrame(dt);
        Input.BeginFrame();
        foreach (var s in Systems) s.BeginFrame();
        Ui.ProcessInput();
        Objects.RunStarts();
        RunFixedSteps();
        Objects.RunUpdates();
        Sequences.Tick(Time.GameTime);
        Tweens.Update(dt);
        Objects.RunLateUpdates();
        for (int i = 0; i < Systems.Count; i++) Systems[i].EndFrame();
        Objects.FlushDestroyed();
        Scenes.RunPendingLoad();
        Input.EndFrame();
        Log.Tick();
    }

    private readonly BacklogReport physicsBacklog = new("Physics");

    private void RunFixedSteps()
    {
        int steps = Time.TakeFixedSteps();
        physicsBacklog.Note(Time.GameTimeExact, Time.DroppedBacklog, Log);
        for (int i = 0; i < steps; i++)
        {
            Time.InFixedStep = true;
            Objects.RunFixedUpdates();
            Physics.Step(GameClock.FixedStep);
            Time.InFixedStep = false;
            Time.AdvanceFixed();
            Objects.FlushDestroyed();
        }
    }
}
