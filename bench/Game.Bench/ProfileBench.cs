using System.Diagnostics;
using Dunmarrow.Engine;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.Scenes;

namespace Dunmarrow.Game.Bench;

/// <summary>
/// The profile on disk: loading all five records as the menu does when it starts (read, four cipher
/// passes back, parse, the daily check) and writing one record (JSON, four cipher passes, a temporary
/// file flushed to the disk and moved over the old one), each many times, p50 and p99; then whole menu
/// frames of the real main scene in which a perk switch writes its record. The data folder is a fresh one
/// under the system's temporary folder, on its disk.
/// </summary>
public static class ProfileBench
{
    public static int Run(int runs)
    {
        var folder = Directory.CreateTempSubdirectory("dunmarrow-profile-bench-").FullName;
        try
        {
            var world = new World(new WorldOptions { Name = "bench", DataDir = folder });
            world.Calendar.Fixed = new DateOnly(2026, 12, 18);
            GameDataManager data;
            using (world.Enter())
            {
                long cold = Stopwatch.GetTimestamp();
                data = new GameObject("Profile").AddComponent<GameDataManager>();
                Console.WriteLine($"Profile in {folder}");
                Console.WriteLine($"  first start (five records built and written, first use of the code): {Ms(cold, Stopwatch.GetTimestamp()):0.00} ms");
                long firstLoad = Stopwatch.GetTimestamp();
                data.LoadProfile();
                Console.WriteLine($"  first load of a saved profile in the process: {Ms(firstLoad, Stopwatch.GetTimestamp()):0.00} ms");
                Report("load of the whole profile", Time(runs, data.LoadProfile));
                Report("write of the bots' record (the largest)", Time(runs, data.SaveBotData));
                Report("write of the statistics record", Time(runs, data.SaveStatsData));
            }
            MenuFrames(folder, Math.Min(runs, 300));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Frames of the real menu at 60 per second, every other one pressing a perk's switch, which writes the perks record.</summary>
    private static void MenuFrames(string folder, int presses)
    {
        var world = new World(new WorldOptions { Name = "menu", DataDir = folder });
        GameScenes.Register(world);
        world.Scenes.LoadSceneNow(GameScenes.Launcher);
        for (int i = 0; i < 600 && world.Scenes.ActiveSceneIndex != GameScenes.Main; i++) world.Step(1f / 60);
        for (int i = 0; i < 120; i++) world.Step(1f / 60);
        var refs = world.Instances.Get<MainSceneRefs>()!;
        using (world.Enter()) refs.PerksButton.Click();
        world.Step(1f / 60);
        var card = refs.PerkCards[0];
        var plain = new double[presses];
        var writing = new double[presses];
        for (int i = 0; i < presses; i++)
        {
            plain[i] = Frame(world, null);
            writing[i] = Frame(world, () => card.Switch.Click());
        }
        Report("menu frame", plain);
        Report("menu frame with a perk switch written", writing);
        Console.WriteLine($"  menu frames with a write over 16 ms: {writing.Count(t => t > 16)} of {presses}");
    }

    private static double Frame(World world, Action? press)
    {
        long start = Stopwatch.GetTimestamp();
        if (press is not null)
            using (world.Enter()) press();
        world.Step(1f / 60);
        return Ms(start, Stopwatch.GetTimestamp());
    }

    private static double[] Time(int runs, Action action)
    {
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            times[i] = Ms(start, Stopwatch.GetTimestamp());
        }
        return times;
    }

    private static void Report(string what, double[] times)
    {
        Array.Sort(times);
        Console.WriteLine($"  {what}: p50 {Program.Pct(times, 0.5):0.000} ms   p99 {Program.Pct(times, 0.99):0.000} ms   max {times[^1]:0.000} ms   ({times.Length} runs)");
    }

    private static double Ms(long from, long to) => (to - from) * 1e3 / Stopwatch.Frequency;
}
