/*
 * Checks what happens to a tween between its start and its end: loops, delay, pause, kill,
 * completion callbacks, destroyed targets and failing setters. Most tests take a one-tween world
 * from Linear, advance it with Run and then compare the value with the tween's flags. Objects and
 * first tweens are created inside world.Enter(), which sets the world that the static calls work
 * on. Nothing moves until the world is stepped, so options such as loops and delay can still be
 * set on a tween that Linear has returned.
 */
using System.Numerics;
using Dunmarrow.Engine.Tweening;

namespace Dunmarrow.Engine.Tests.Tweening;

public class TweenLifecycleTests
{
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// Box starts at 0 and the target is 1, so under linear easing the value equals the fraction of
    /// the duration that has passed, and tests can read progress straight from it.
    /// </summary>
    private static (World, Box, Tween) Linear(float duration = 1f)
    {
        var world = new World();
        var box = new Box();
        Tween tween;
        using (world.Enter()) tween = Tween.To(box, () => box.Value, v => box.Value = v, 1f, duration).SetEase(Ease.Linear);
        return (world, box, tween);
    }

    private static void Run(World world, float seconds, float dt = 0.125f)
    {
        // Steps in whole frames, rounding up when seconds is not a multiple of dt. The default of
        // 0.125 is exact in binary, so sums such as 0.25 or 2.75 carry no drift and some tests can
        // compare without a tolerance.
        for (float t = 0; t < seconds; t += dt) world.Step(dt);
    }

    // Three one-second cycles from 0 to 1, sampled after the given game time.
    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 0.25f)]
    [InlineData(LoopType.Restart, 1.25f, 0.25f)]
    [InlineData(LoopType.Restart, 2.75f, 0.75f)]
    [InlineData(LoopType.Restart, 5f, 1f)]
    [InlineData(LoopType.Yoyo, 0.25f, 0.25f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 1.75f, 0.25f)]
    [InlineData(LoopType.Yoyo, 2.25f, 0.25f)]
    [InlineData(LoopType.Yoyo, 5f, 1f)]
    public void Cycles_restart_or_play_back_and_forth(LoopType type, float time, float expected)
    {
        var (world, box, tween) = Linear();
        // With Yoyo, 1.25 s is a quarter into the second, backward cycle, so the value is 1 - 0.25
        // = 0.75. After 5 s all three cycles are over, and the odd count leaves both loop types at
        // 1.
        tween.SetLoops(3, type);
        Run(world, time);
        Assert.Equal(expected, box.Value, 4);
        Assert.Equal(time < 3f, tween.IsActive);
    }

    [Fact]
    public void A_counter_pulse_grows_and_rewinds_then_reports_once()
    {
        var world = new World();
        Transform counter;
        int completions = 0;
        using (world.Enter())
        {
            counter = new GameObject("MyKillUI").Transform;
            counter.TweenScale(new Vector2(4, 4), 0.15f).SetEase(Ease.OutCubic)
                .SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);
        }
        world.Step(0.15f);
        Assert.Equal(4f, counter.LocalScale.X, 3);
        world.Step(0.075f);
        // Halfway back, the yoyo retraces the forward curve in reverse instead of easing afresh
        // from 4: 1 + 3 × 0.875 = 3.625, where a fresh OutCubic would already be down at 1.375.
        Assert.Equal(1f + 3f * 0.875f, counter.LocalScale.Y, 3);
        Run(world, 1f, 0.05f);
        Assert.Equal(Vector2.One, counter.LocalScale);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Completion_fires_once_and_an_endless_tween_never_completes_by_itself()
    {
        var (world, box, tween) = Linear(0.5f);
        int done = 0, steps = 0;
        tween.OnComplete(() => done++).OnStepComplete(() => steps++);
        Run(world, 2f);
        // The last cycle counts as a step too, so a tween without loops reports one step and one
        // completion.
        Assert.Equal((1, 1, 1f), (done, steps, box.Value));
        Assert.True(tween.IsComplete);

        var (world2, _, endless) = Linear(0.5f);
        endless.SetLoops(-1).OnComplete(() => done++).OnStepComplete(() => steps++);
        Run(world2, 10f);
        Assert.True(endless.IsActive);
        // Ten seconds of half-second cycles add 20 steps to the one counted above, while done
        // stays at 1 because -1 loops never reach completion.
        Assert.Equal((1, 21), (done, steps));
    }

    [Fact]
    public void Kill_leaves_the_value_and_kill_with_completion_jumps_to_the_end()
    {
        var (world, box, tween) = Linear();
        int done = 0;
        tween.OnComplete(() => done++);
        Run(world, 0.5f);
        tween.Kill();
        Run(world, 1f);
        // A plain kill is not a completion: the value stays halfway, the callback is not run and
        // IsComplete remains false.
        Assert.Equal((0.5f, 0, false, false), (box.Value, done, tween.IsActive, tween.IsComplete));

        var (world2, box2, yoyo) = Linear();
        yoyo.SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        Run(world2, 0.5f);
        yoyo.Kill(complete: true);
        yoyo.Kill(complete: true);
        // The end of a two-cycle yoyo is its starting value, so completing it gives 0 and not 1.
        // The second Kill finds the tween already over and must not run the callback again.
        Assert.Equal((0f, 1, true), (box2.Value, done, yoyo.IsComplete));
    }

    [Fact]
    public void Pause_holds_the_value_and_resume_continues_from_it()
    {
        var (world, box, tween) = Linear();
        Run(world, 0.25f);
        tween.Pause();
        Run(world, 2f);
        // Paused is not the same as ended: IsPlaying turns false while IsActive stays true, and
        // the two seconds spent paused do not count towards the duration.
        Assert.Equal((0.25f, false, true), (box.Value, tween.IsPlaying, tween.IsActive));
        tween.Resume();
        Run(world, 0.5f);
        Assert.Equal(0.75f, box.Value, 4);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void A_delay_waits_before_reading_the_start_value()
    {
        var (world, box, tween) = Linear();
        tween.SetDelay(0.5f);
        Run(world, 0.25f);
        Assert.Equal(0f, box.Value);
        box.Value = 0.5f;
        Run(world, 0.75f);
        // Of the one second run in total, half went to the delay, so the tween is halfway from 0.5
        // to 1, which is 0.75. Had it read the start value when it was created, the result would
        // be 0.5.
        Assert.Equal(0.75f, box.Value, 4);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_silently()
    {
        var world = new World();
        GameObject panel;
        Tween scale, fade;
        bool called = false;
        float alpha = 1;
        using (world.Enter())
        {
            panel = new GameObject("panel");
            scale = panel.Transform.TweenScale(2f, 1f).OnComplete(() => called = true);
            // The fade only writes a local variable; passing panel as its target is what ties it
            // to the object's lifetime.
            fade = Tween.Alpha(panel, () => alpha, a => alpha = a, 0f, 1f);
        }
        Run(world, 0.25f);
        using (world.Enter()) GameObject.Destroy(panel);
        Run(world, 2f);
        Assert.False(scale.IsActive || fade.IsActive || called);
        Assert.Equal(0, world.Tweens.ActiveCount);
        // Both tweens are dropped without running OnComplete and without a log line, since losing
        // the target is an ordinary way for a tween to end.
        Assert.DoesNotContain(world.Log.Lines, l => l.Contains("Tween", StringComparison.Ordinal));
    }

    [Fact]
    public void Killing_the_tweens_of_a_target_spares_the_others_and_tweens_started_on_completion()
    {
        var world = new World();
        Transform a, b;
        Tween? chained = null;
        using (world.Enter())
        {
            a = new GameObject("a").Transform;
            b = new GameObject("b").Transform;
            // This callback starts a new tween on the same target while KillTweensOf is still at
            // work, so the kill must cover only the tweens that existed when it was called.
            a.TweenScale(2f, 1f).OnComplete(() => chained = a.TweenScale(0f, 1f));
            a.TweenLocalPosition(Vector2.One, 1f);
            b.TweenRotation(90f, 1f).SetEase(Ease.Linear);
        }
        Run(world, 0.5f);
        // The count is the scale and position tweens of a; the chained one is neither counted nor
        // killed, and b's rotation goes on to its end.
        Assert.Equal(2, Tween.KillTweensOf(a, complete: true));
        Assert.Equal((new Vector2(2), Vector2.One), (a.LocalScale, a.LocalPosition));
        Assert.True(chained!.IsActive);
        Assert.True(Tween.IsTweening(b));
        Run(world, 0.5f);
        Assert.Equal(90f, b.LocalRotation, 3);
    }

    [Fact]
    public void A_failing_setter_ends_its_tween_with_a_log_line_and_the_frame_goes_on()
    {
        var world = new World();
        float other = 0;
        Tween bad;
        using (world.Enter())
        {
            bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
            Tween.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear);
        }
        Run(world, 0.5f);
        Assert.False(bad.IsActive);
        // The second tween shares its frames with the failing one and still gets all its time, so
        // an exception in one setter must not cut short the update of the rest.
        Assert.Equal(0.5f, other, 4);
        Assert.Contains(world.Log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Alpha_stays_within_zero_and_one_under_an_overshooting_easing()
    {
        var world = new World();
        float alpha = 0.5f, highest = 0;
        using (world.Enter())
            Tween.Alpha(this, () => alpha, a => { alpha = a; highest = MathF.Max(highest, a); }, 1f, 1f).SetEase(Ease.OutBack);
        Run(world, 1f, 0.0625f);
        // OutBack passes its target on the way: halfway through it would give 0.5 + 0.5 × 1.0877,
        // about 1.04. Recording the highest value handed to the setter shows that each value is
        // limited, not just the last.
        Assert.Equal((1f, 1f), (alpha, highest));
    }
}
