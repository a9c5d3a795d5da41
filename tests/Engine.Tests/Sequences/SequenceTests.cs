/*
 * Tests what runs over game time: coroutines, delayed calls by method name, fixed physics steps
 * and the clock itself. Small components log or count what happens to them, Make and Run build and
 * step a world, and the checks compare the logs. Starting and cancelling is done inside
 * world.Enter(), while stepping is done from outside. Most tests use 0.1 s frames, so the expected
 * times can be added up by hand.
 */
using System.Collections;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Sequences;

namespace Dunmarrow.Engine.Tests.Sequences;

public class SequenceTests
{
    private sealed class Timed : Component
    {
        public List<string> Log = [];

        /// <summary>
        /// Logs the game time at the start, after a one-frame wait and after a half-second wait, so
        /// the log shows when each part was resumed.
        /// </summary>
        public IEnumerator Sequence()
        {
            Log.Add($"begin {Time.GameTime:0.00}");
            yield return null;
            Log.Add($"frame {Time.GameTime:0.00}");
            yield return new WaitForSeconds(0.5f);
            Log.Add($"waited {Time.GameTime:0.00}");
        }

        public void Ping() => Log.Add($"ping {Time.GameTime:0.00}");
    }

    private static (World, Timed) Make()
    {
        var world = new World();
        using var _ = world.Enter();
        return (world, new GameObject("t").AddComponent<Timed>());
    }

    private static void Run(World w, int frames, float dt = 0.1f)
    {
        for (int i = 0; i < frames; i++) w.Step(dt);
    }

    [Fact]
    public void Sequence_waits_one_frame_then_seconds_of_game_time()
    {
        var (world, t) = Make();
        world.Step(0.1f);
        using (world.Enter()) t.StartCoroutine(t.Sequence());
        Run(world, 7);
        // The start runs at once, up to the first yield, at 0.10. The next frame resumes it at
        // 0.20, and half a second later is 0.70; the seventh step, at 0.80, adds nothing.
        Assert.Equal(["begin 0.10", "frame 0.20", "waited 0.70"], t.Log);
    }

    [Fact]
    public void Stopping_and_disabling_abandon_sequences()
    {
        var (world, t) = Make();
        using (world.Enter())
        {
            var r = t.StartCoroutine(t.Sequence());
            t.StopCoroutine(r);
        }
        Run(world, 10);
        // The one entry is the "begin" logged inside StartCoroutine, before the stop. The second
        // start adds another, and disabling the component then ends that sequence too.
        Assert.Single(t.Log);

        using (world.Enter()) t.StartCoroutine(t.Sequence());
        t.Enabled = false;
        Run(world, 10);
        Assert.Equal(2, t.Log.Count);
    }

    [Fact]
    public void Delayed_and_repeating_calls_by_name_follow_game_time()
    {
        var (world, t) = Make();
        using (world.Enter())
        {
            t.Invoke(nameof(Timed.Ping), 0.25f);
            t.InvokeRepeating(nameof(Timed.Ping), 1f, 0.5f);
        }
        Run(world, 20);
        // A delay of 0.25 s falls between frames and fires on the next one, at 0.30. The repeating
        // call starts at 1.00 and comes every 0.5 s up to the 2 s simulated.
        Assert.Equal(["ping 0.30", "ping 1.00", "ping 1.50", "ping 2.00"], t.Log);
        using (world.Enter()) t.CancelInvoke();
        Run(world, 10);
        Assert.Equal(4, t.Log.Count);
    }

    private sealed class Reloader : Component
    {
        public int Finished;
        public void Done() => Finished++;
    }

    [Fact]
    public void A_call_made_again_and_again_reuses_its_delegate_and_record_and_still_cancels()
    {
        var world = new World();
        Reloader r;
        using (world.Enter()) r = new GameObject("r").AddComponent<Reloader>();
        void Call()
        {
            using (world.Enter()) r.Invoke(nameof(Reloader.Done), 0.2f);
        }
        // The first round creates what later calls reuse, so it is kept out of the measurement.
        // Four frames are 0.4 s, enough for each 0.2 s call to finish before the next is made.
        Call();
        Run(world, 4);
        Assert.Equal(1, r.Finished);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Call();
            Run(world, 4);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(21, r.Finished);

        Call();
        Assert.True(r.IsInvoking(nameof(Reloader.Done)));
        using (world.Enter()) r.CancelInvoke(nameof(Reloader.Done));
        Assert.False(r.IsInvoking(nameof(Reloader.Done)));
        // Runs past the delay to show that the cancelled call is really gone and not just reported
        // as such; the count stays at 1 + 20.
        Run(world, 4);
        Assert.Equal(21, r.Finished);
    }

    [Fact]
    public void Invoking_an_unknown_method_logs_and_does_nothing()
    {
        var (world, t) = Make();
        using (world.Enter()) t.Invoke("NoSuchMethod", 0);
        Run(world, 2);
        Assert.True(world.Log.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Physics_steps_run_at_fifty_hertz_with_accumulation()
    {
        var world = new World();
        var counter = 0;
        using (world.Enter()) new GameObject("f").AddComponent(new FixedCounter(() => counter++));
        // Three frames make 0.045 s, which is two steps of 0.02 s with 0.005 s carried over.
        Run(world, 3, 0.015f);
        Assert.Equal(2, counter);
        world.Step(0.5f);
        // Half a second would be due 25 steps, but one frame runs at most MaxStepsPerFrame.
        Assert.Equal(2 + GameClock.MaxStepsPerFrame, counter);
    }

    private sealed class FixedCounter(Action onStep) : Component
    {
        protected override void FixedUpdate() => onStep();
    }

    private sealed class Nesting : Component
    {
        public bool Reached;
        public Routine? Outer;

        /// <summary>
        /// Yields another enumerator, so it resumes only when Inside has finished. Both set
        /// Reached, so the test notices if either one outlives the stop.
        /// </summary>
        public IEnumerator Outside()
        {
            yield return Inside();
            Reached = true;
        }

        private IEnumerator Inside()
        {
            yield return new WaitForSeconds(0.5f);
            Reached = true;
        }

        public void Later() => Reached = true;
    }

    [Fact]
    public void Stopping_a_sequence_stops_the_one_it_waits_for()
    {
        var world = new World();
        Nesting n;
        using (world.Enter())
        {
            n = new GameObject("n").AddComponent<Nesting>();
            n.Outer = n.StartCoroutine(n.Outside());
            n.StopCoroutine(n.Outer);
        }
        Run(world, 10);
        Assert.False(n.Reached);
    }

    [Fact]
    public void A_call_without_delay_runs_on_a_following_frame()
    {
        var world = new World();
        Nesting n;
        using (world.Enter()) n = new GameObject("n").AddComponent<Nesting>();
        world.Step(0.1f);
        using (world.Enter()) n.Invoke(nameof(Nesting.Later), 0);
        // Even with zero delay the method must not run inside Invoke itself.
        Assert.False(n.Reached);
        world.Step(0.1f);
        Assert.True(n.Reached);
    }

    [Fact]
    public void Game_time_does_not_drift_over_a_long_run()
    {
        var world = new World();
        // 216,000 frames are one hour. A float near 3600 resolves only about 0.0002, and rounding
        // at each addition would pile up well past the tolerance of three decimals.
        for (int i = 0; i < 60 * 60 * 60; i++) world.Step(1f / 60f);
        Assert.Equal(3600.0, world.Time.GameTimeExact, 3);
    }
}
