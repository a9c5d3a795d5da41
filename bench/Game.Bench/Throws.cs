using System.Diagnostics;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Weapons;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Components;

namespace Dunmarrow.Game.Bench;

/// <summary>
/// The solo host of <see cref="Program"/> with the player throwing: every <see cref="ThrowEvery"/> ticks he
/// stands at a free point of the map facing a random way and throws the next of grenade, smoke bomb and
/// land mine through his own throw button (the pouch refilled first, and the player kept immune, so he
/// throws all match long). Times every tick and counts the bytes of the ticks with a throw apart from the
/// steady ones, and how many explosives and clouds are live while measuring.
/// </summary>
internal static class Throws
{
    public const int ThrowEvery = 100;
    private const int WarmUpTicks = 3000;

    private static readonly ThrowableType[] Rotation = [ThrowableType.Grenade, ThrowableType.Smoke, ThrowableType.LandMine];

    public static int Run(int ticks, int seed, int botCount, Action<bool>? watch = null)
    {
        var match = new HostMatch(botCount, seed);
        match.StepUntilOpen();
        match.DetachClockLabel();
        var player = match.Net.LocalClient!.PlayerObject!;
        var pouch = player.GetComponent<TacticalThrowableSystem>()!;
        int thrown = 0;
        for (int i = 0; i < WarmUpTicks; i++)
        {
            if (i % ThrowEvery == 0) Throw(match, player, pouch, thrown++);
            match.World.Step(HostMatch.Frame);
        }

        var times = new double[ticks];
        long throwBytes = 0, eventBytes = 0, quietBytes = 0;
        int throws = 0, events = 0, minLive = int.MaxValue, maxLive = 0;
        long liveSum = 0;
        var (live, items) = Count(match.Net);
        int gcBefore = GC.CollectionCount(0);
        watch?.Invoke(true);
        for (int i = 0; i < ticks; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            bool throwing = i % ThrowEvery == 0;
            if (throwing) Throw(match, player, pouch, thrown++);
            match.World.Step(HostMatch.Frame);
            long end = Stopwatch.GetTimestamp();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = (end - start) * 1e3 / Stopwatch.Frequency;
            var (liveNow, itemsNow) = Count(match.Net);
            // A tick in which an item burst or was removed pays the rest of that item's way.
            bool burstOrRemoval = !throwing && (liveNow < live || itemsNow < items);
            if (throwing)
            {
                throws++;
                throwBytes += used;
            }
            else if (burstOrRemoval)
            {
                events++;
                eventBytes += used;
            }
            else quietBytes += used;
            (live, items) = (liveNow, itemsNow);
            minLive = Math.Min(minLive, live);
            maxLive = Math.Max(maxLive, live);
            liveSum += live;
        }
        watch?.Invoke(false);
        int collections = GC.CollectionCount(0) - gcBefore;
        Array.Sort(times);
        int quiet = ticks - throws - events;
        Console.WriteLine($"Host of a solo match with throws: 1 player, {match.Spawner.Spawned.Count} bots, {ticks} ticks of 1/50 s after {WarmUpTicks} warm-up ticks (seed {seed}), a throw every {ThrowEvery} ticks");
        Console.WriteLine($"  tick p50 {Program.Pct(times, 0.50):0.000} ms   p99 {Program.Pct(times, 0.99):0.000} ms   max {times[^1]:0.000} ms   mean {times.Average():0.000} ms");
        Console.WriteLine($"  live explosives and clouds: min {minLive}, mean {(double)liveSum / ticks:0.0}, max {maxLive}");
        Console.WriteLine($"  {throws} throw ticks: {(double)throwBytes / Math.Max(1, throws):0} B per throw (the item made and spawned)");
        Console.WriteLine($"  {events} ticks with a burst or a removal: {(double)eventBytes / Math.Max(1, events):0} B each (blast, kill lines, despawn)");
        Console.WriteLine($"  {quiet} steady ticks: {quietBytes} B, {(double)quietBytes / Math.Max(1, quiet):0.0} B per tick; {collections} gen-0 collections");
        Console.WriteLine($"  all of it per throw: {(double)(throwBytes + eventBytes + quietBytes) / Math.Max(1, throws):0} B");
        Console.WriteLine($"  kills by the player's explosives while measured and warming up: {player.GetComponent<PlayerSetting>()!.KillsVariable.Value}");
        return 0;
    }

    private static void Throw(HostMatch match, NetworkObject player, TacticalThrowableSystem pouch, int n)
    {
        using var _ = match.World.Enter();
        var random = match.World.Random;
        var movement = player.GetComponent<PlayerMovement>()!;
        var health = player.GetComponent<Health.Health>()!;
        health.IsImmune.Value = true;
        var at = movement.RandomFreePoint();
        player.GetComponent<NetworkTransform>()!.Teleport(at, random.NextSingle() * 360);
        Engine.Physics.Physics2D.SyncTransforms();
        pouch.ThrowableSelected = (int)Rotation[n % Rotation.Length];
        pouch.FillStock();
        pouch.Allowed.Fill();
        pouch.ChangeThrowable();
        pouch.ThrowTrigger();
    }

    /// <summary>Explosives not yet burst and clouds (live), and every thrown item still spawned.</summary>
    private static (int Live, int Items) Count(NetworkManager net)
    {
        int live = 0, items = 0;
        var spawned = net.SpawnedObjectsList;
        for (int i = 0; i < spawned.Count; i++)
        {
            var obj = spawned[i];
            if (obj.GetComponent<Grenade>() is { } grenade)
            {
                items++;
                if (!grenade.AlreadyExplode.Value) live++;
            }
            else if (obj.GetComponent<LandMine>() is { } mine)
            {
                items++;
                if (!mine.AlreadyExplode.Value) live++;
            }
            else if (obj.GetComponent<SmokeBomb>() is not null)
            {
                items++;
                live++;
            }
        }
        return (live, items);
    }
}
