/*
 * Drives a SampleScheduler by hand to pin down which sample ticks a sample goes out on. Frames
 * last 1/60 s against 30 ticks a second, so two frames make one tick and frame counts are written
 * as 2 * ticks. Make builds a Counter inside a world, the test adds it to the scheduler, and Ticks
 * then runs the frames and returns one flag per tick. The relay argument switches between a
 * client, which sends what it owns, and a host passing on what it received.
 */
using Dunmarrow.Engine;
using Dunmarrow.Netcode.Components;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode.Tests.Sync;

public sealed class SampleSchedulerTests
{
    private const float Frame = 1f / 60f;
    private const int Rate = 30;

    /// <summary>A synchroniser whose sample is one number; it changes when the test says so.</summary>
    private sealed class Counter : NetworkSynchroniser
    {
        public int Value;
        public int Observed;
        /// <summary>
        /// Starts at a value no test uses, so the first Capture with Value 0 already counts as a
        /// change and the sample goes out from tick 0.
        /// </summary>
        private int captured = int.MinValue;

        internal override void Observe() => Observed++;

        internal override bool Capture()
        {
            if (Value == captured) return false;
            captured = Value;
            return true;
        }

        internal override void WriteLatest(NetWriter w) => w.WriteVarUInt((uint)captured);
        internal override bool ReadSample(NetReader r, double stamp) => r.ReadVarUInt() >= 0;
        internal override void Apply(double renderTime) { }
    }

    private static Counter Make(World world, ulong owner)
    {
        using var _ = world.Enter();
        var go = new GameObject("soldier");
        var obj = go.AddComponent<NetworkObject>();
        var counter = go.AddComponent<Counter>();
        // Spawn state and owner are set by hand, because nothing here goes through a real spawn.
        obj.IsSpawned = true;
        obj.OwnerClientId = owner;
        return counter;
    }

    /// <summary>Runs frames and notes, per sample tick, whether <paramref name="watched"/> went out.</summary>
    private static List<bool> Ticks(SampleScheduler scheduler, World world, Counter watched, int frames, bool relay = false, Action<int>? onFrame = null)
    {
        using var _ = world.Enter();
        var sent = new List<bool>();
        int before = scheduler.Tick;
        for (int f = 0; f < frames; f++)
        {
            onFrame?.Invoke(f);
            var due = scheduler.Advance(Frame, Rate, f * Frame, relay);
            // Frames that made no tick are left out, so an index in the list is a tick number
            // counted from the start of this run.
            if (scheduler.Tick != before) sent.Add(due.Contains(watched));
            before = scheduler.Tick;
        }
        return sent;
    }

    [Fact]
    public void A_change_goes_out_on_three_ticks_in_a_row_and_a_still_sample_about_once_a_second()
    {
        var world = new World();
        _ = new NetworkManager(world);
        var scheduler = new SampleScheduler();
        var mine = Make(world, owner: NetworkManager.ServerClientId);
        scheduler.Add(mine);

        var sent = Ticks(scheduler, world, mine, frames: 2 * 70, onFrame: f => { if (f == 2 * 40) mine.Value = 7; });

        Assert.Equal(70, sent.Count);
        // Observe runs on each of the 140 frames, not only on the 70 that made a tick.
        Assert.Equal(2 * 70, mine.Observed);
        int[] ticksSent = [.. sent.Select((s, i) => (s, i)).Where(p => p.s).Select(p => p.i)];
        // The first sample on ticks 0-2, kept alive on tick 32, the change made in frame 80 on ticks 40-42.
        Assert.Equal([0, 1, 2, 32, 40, 41, 42], ticksSent);
    }

    [Fact]
    public void A_long_frame_makes_one_tick_not_a_burst()
    {
        var scheduler = new SampleScheduler();
        // Half a second holds 15 tick intervals, yet only one tick is made. The two short frames
        // after it add just one more, so the missed ticks are not kept as a debt.
        scheduler.Advance(0.5f, Rate, 0, relay: true);
        Assert.Equal(1, scheduler.Tick);
        scheduler.Advance(Frame, Rate, 0.5, relay: true);
        scheduler.Advance(Frame, Rate, 0.5 + Frame, relay: true);
        Assert.Equal(2, scheduler.Tick);
    }

    [Fact]
    public void A_client_sends_only_its_own_samples_and_the_host_relays_a_received_one_as_a_change()
    {
        var world = new World();
        _ = new NetworkManager(world);
        var scheduler = new SampleScheduler();
        var others = Make(world, owner: 4);
        others.HasLatest = true;
        scheduler.Add(others);

        Assert.DoesNotContain(true, Ticks(scheduler, world, others, frames: 2 * 40, relay: false));
        // With relay off, a synchroniser owned by someone else is not even observed.
        Assert.Equal(0, others.Observed);

        // The host heard the owner: the sample goes out until three ticks have passed, then waits for the keep-alive.
        scheduler.Received(others);
        var relayed = Ticks(scheduler, world, others, frames: 2 * 10, relay: true);
        // Ten ticks are too few to show the keep-alive, which in the test of an owned sample comes
        // 30 ticks after the last send.
        Assert.Equal([true, true, false, false, false, false, false, false, false, false], relayed);
    }
}
