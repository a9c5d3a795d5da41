using Dunmarrow.Engine.Sequences;

namespace Dunmarrow.Engine.Tweening;

/// <summary>
/// A value animated over game time: an optional delay, then one or more cycles of
/// <see cref="Duration"/> seconds shaped by an <see cref="Ease"/>. The start value is read when the
/// delay ends, so a tween made now continues from wherever the value is by then. Configure it
/// fluently right after creation.
/// </summary>
public abstract partial class Tween
{
    /// <summary>The easing of a tween that sets none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private Action? onComplete;
    private Action? onUpdate;
    private Action? onStepComplete;
    private float delayLeft;
    private float cycleTime;
    private bool started;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = float.IsFinite(duration) ? MathF.Max(0, duration) : 0;
    }

    internal TweenManager? Manager { get; set; }

    /// <summary>What the tween animates; <see cref="TweenManager.KillTweensOf"/> finds tweens by it.</summary>
    public object? Target { get; private set; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = DefaultEase;

    /// <summary>Number of cycles; −1 repeats forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public float Delay { get; private set; }
    public int CompletedLoops { get; private set; }

    /// <summary>False once the tween has completed or been killed; it never runs again.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool IsPlaying => IsActive && !IsPaused;

    /// <summary>True when the tween ran (or was killed) to its end value.</summary>
    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> cycles (−1 or any negative: forever; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Waits this many seconds before reading the start value; only before the tween starts.</summary>
    public Tween SetDelay(float seconds)
    {
        if (started) return this;
        Delay = float.IsFinite(seconds) ? MathF.Max(0, seconds) : 0;
        delayLeft = Delay;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Called once when the last cycle ends, or when the tween is killed with completion.</summary>
    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>Called after every frame in which the value changed.</summary>
    public Tween OnUpdate(Action action)
    {
        onUpdate += action;
        return this;
    }

    /// <summary>Called at the end of every cycle, the last included.</summary>
    public Tween OnStepComplete(Action action)
    {
        onStepComplete += action;
        return this;
    }

    public void Pause() => IsPaused = IsActive;

    public void Resume() => IsPaused = false;

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> the value jumps to where the last
    /// cycle would leave it and the completion callback runs; otherwise the value stays where it is.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete)
        {
            IsActive = false;
            return;
        }
        if (!started) Begin();
        Finish();
    }

    /// <summary>Jumps to the end and runs the completion callback.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>A wait for a timed sequence: resumes once the tween is no longer active.</summary>
    public WaitUntil WaitForCompletion() => new(() => !IsActive);

    /// <summary>Reads the start value.</summary>
    protected abstract void CaptureStart();

    /// <summary>Sets the value for eased progress <paramref name="k"/> (0 = start, 1 = end; may overshoot).</summary>
    protected abstract void Apply(float k);

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (TargetDestroyed(Target))
        {
            IsActive = false;
            return;
        }
        if (IsPaused || !(dt >= 0)) return;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft;
            delayLeft = 0;
        }
        if (!started) Begin();
        if (Duration <= 0)
        {
            Finish();
            return;
        }
        cycleTime += dt;
        if (cycleTime >= Duration && !PassCycles()) return;
        ApplyAt(CompletedLoops, cycleTime / Duration);
        onUpdate?.Invoke();
    }

    /// <summary>Stops without callbacks; used when the tween's own code failed.</summary>
    internal void Abort() => IsActive = false;

    private bool PassCycles()
    {
        int passed = (int)(cycleTime / Duration);
        if (Loops > 0 && CompletedLoops + passed >= Loops)
        {
            Finish();
            return false;
        }
        CompletedLoops += passed;
        cycleTime -= passed * Duration;
        if (cycleTime >= Duration || cycleTime < 0) cycleTime = 0;
        for (int i = 0; i < passed && IsActive; i++) onStepComplete?.Invoke();
        return IsActive;
    }

    private void Begin()
    {
        started = true;
        delayLeft = 0;
        CaptureStart();
    }

    private void Finish()
    {
        // An endless tween completed by hand ends on its forward end value.
        int lastCycle = Loops > 0 ? Loops - 1 : 0;
        ApplyAt(lastCycle, 1);
        CompletedLoops = Loops > 0 ? Loops : CompletedLoops + 1;
        IsActive = false;
        IsComplete = true;
        onUpdate?.Invoke();
        onStepComplete?.Invoke();
        onComplete?.Invoke();
    }

    private void ApplyAt(int cycle, float t)
    {
        bool backwards = LoopType == LoopType.Yoyo && (cycle & 1) == 1;
        Apply(Easing.Evaluate(Ease, backwards ? 1 - t : t));
    }

    private static bool TargetDestroyed(object? target) => target switch
    {
        Transform t => t.GameObject.Destroyed,
        GameObject g => g.Destroyed,
        Component c => c.Destroyed,
        _ => false,
    };
}
