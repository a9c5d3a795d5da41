/*
 * Steps four game worlds in turn on one thread, with no pacing against real time, so a second of
 * play takes only as long as its 60 steps. Run starts the host, joins the others, waits for the
 * match to open and warms up through StepAll. The measured loop then steps the worlds itself,
 * because only the host's step may go through the meter.
 */
using System.Globalization;
using System.Text;
using Dunmarrow.Bench;
using Dunmarrow.Engine;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Launch;
using Dunmarrow.Netcode.Transports.InMemory;

namespace Dunmarrow.Game.Bench;

/// <summary>
/// Four copies of the game in one local match on the in-memory network, every soldier hunting the next
/// one and firing, without a window: the host's world step at p50 and p99 and the bytes it allocates per
/// frame, after a warm-up. The other copies step untimed and unmeasured.
/// </summary>
internal static class FourPlayers
{
    public const float Frame = 1f / 60f;
    private const int WarmUpFrames = 1500;
    private static readonly string[] Names = ["Anvil", "Bishop", "Castle", "Duke"];

    public static int Run(int frames, Action<bool>? watch)
    {
        var network = new InMemoryNetwork(5);
        var phones = new List<ScriptedPhone>();
        // Each soldier's target is the next name, and the modulo closes the ring: Anvil hunts
        // Bishop, and Duke, at index 3, hunts Anvil at index 0.
        for (int i = 0; i < Names.Length; i++)
            phones.Add(new ScriptedPhone(Names[i], network, 11 + i, ScriptedPhone.Hunt(Names[(i + 1) % Names.Length])));

        var host = phones[0];
        host.Run(s => s.HostStart());
        for (int i = 0; i < 60; i++) StepAll(phones);
        foreach (var phone in phones.Skip(1)) phone.Run(s => s.ClientStart());
        var timer = Find<GameTimer>(host.World);
        for (int i = 0; i < 60 * 20 && !timer.isGameStarted.Value; i++) StepAll(phones);
        if (!timer.isGameStarted.Value) throw new InvalidOperationException("The match did not open.");
        for (int i = 0; i < WarmUpFrames; i++) StepAll(phones);

        var meter = new StepMeter(host.World, frames);
        int kills = 0;
        int gcBefore = GC.CollectionCount(0);
        string feedBefore = host.Refs.BroadCastUI.Text;
        // The watch and the collection count cover the whole process, the other three worlds
        // included, while the meter's bytes belong to the host's steps.
        watch?.Invoke(true);
        for (int i = 0; i < frames; i++)
        {
            for (int p = 1; p < phones.Count; p++) phones[p].World.Step(Frame);
            meter.Step(Frame);
            string feed = host.Refs.BroadCastUI.Text;
            // Compares the text once a frame, so several changes within one frame count as one,
            // and a feed that is cleared adds nothing.
            if (feed != feedBefore && feed.StartsWith("<b>", StringComparison.Ordinal)) kills++;
            feedBefore = feed;
        }
        watch?.Invoke(false);
        int collections = GC.CollectionCount(0) - gcBefore;
        var step = meter.Milliseconds;
        // Pct needs ascending order: with 1800 frames, p50 reads index 900 and p99 index 1782.
        Array.Sort(step);
        Console.WriteLine($"Host of a 4-player match on the in-memory network, {frames} frames of 1/60 s after {WarmUpFrames} warm-up frames");
        Console.WriteLine($"  world step p50 {Program.Pct(step, 0.50):0.000} ms   p99 {Program.Pct(step, 0.99):0.000} ms   max {step[^1]:0.000} ms   mean {step.Average():0.000} ms");
        Console.WriteLine(meter.Allocation("frame") + $"; {collections} gen-0 collections");
        Console.WriteLine($"  kill-feed changes while measured: {kills}");
        return 0;
    }

    private static void StepAll(List<ScriptedPhone> phones)
    {
        foreach (var phone in phones) phone.World.Step(Frame);
    }


    /// <summary>
    /// The world has to be entered while its objects are searched; the using declaration leaves it
    /// again on return or when nothing is found and this throws.
    /// </summary>
    private static T Find<T>(World world) where T : class
    {
        using var _ = world.Enter();
        return GameObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name}");
    }
}
