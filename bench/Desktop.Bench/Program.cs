using System.Diagnostics;
using System.Globalization;
using System.Text;
using Dunmarrow.Desktop.Drawing;
using Dunmarrow.Desktop.Ui;
using Dunmarrow.Bench;
using Dunmarrow.Engine;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Launch;
using Dunmarrow.Netcode.Transports.InMemory;
using Raylib_cs;

namespace Dunmarrow.Desktop.Bench;

/// <summary>
/// A 4-player local match on the in-memory network, every soldier hunting the next one and firing, drawn
/// from the host's copy at 1280x720: the host's frame (its world step, then drawing and the buffer swap)
/// at p50 and p99, and the bytes the step and the drawing allocate per frame, after a warm-up. The shown
/// copy plays with the keyboard, so the desktop HUD is what is drawn over the match.
/// Usage: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Desktop.Bench [-- frames] [--touch]
/// With "largest" first, the largest match instead (10 players, 11 bots, see <see cref="Crowd"/>), drawn from
/// a joined phone's copy: [-- largest [frames]] [ffa] [--touch] (Team Deathmatch unless "ffa").
/// Diagnostics: --passes times each drawing pass on its own (see <see cref="PassTimes"/>); --shot PREFIX saves
/// measured frames 300, 900 and 1500 as PREFIX-300.png and so on, the same moments in every run.
/// </summary>
public static class Program
{
    private const float Frame = 1f / 60f;
    private const int WarmUpFrames = 1500;
    private static readonly string[] Names = ["Anvil", "Bishop", "Castle", "Duke"];

    /// <summary>Draw the touch controls instead, for a comparison in one build.</summary>
    private static bool touchHud;

    private static string Hud => touchHud ? "touch controls" : "desktop HUD";

    private static PassTimes? passes;
    private static string? shotPrefix;
    private static readonly int[] ShotFrames = [300, 900, 1500];

    public static int Main(string[] args)
    {
        bool largest = args.Length > 0 && args[0] == "largest";
        var counts = largest ? args.Skip(1) : args;
        int frames = counts.FirstOrDefault() is { } first && int.TryParse(first, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 1800;
        touchHud = args.Contains("--touch");
        if (args.Contains("--passes")) passes = new PassTimes(frames);
        int shot = Array.IndexOf(args, "--shot");
        if (shot >= 0 && shot + 1 < args.Length) shotPrefix = args[shot + 1];
        var network = new InMemoryNetwork(5);
        Crowd? crowd = null;
        var phones = new List<ScriptedPhone>();
        if (largest)
        {
            crowd = new Crowd(10, 11, args.Contains("ffa") ? (byte)0 : (byte)1, _ => new InMemoryTransport(network));
            // The joined phone in front, the one the window shows.
            phones.AddRange([crowd.Phones[1], crowd.Phones[0], .. crowd.Phones.Skip(2)]);
        }
        else
        {
            for (int i = 0; i < Names.Length; i++)
                phones.Add(new ScriptedPhone(Names[i], network, 11 + i, ScriptedPhone.Hunt(Names[(i + 1) % Names.Length])));
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Dunmarrow bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window: run under xvfb-run.");
            return 3;
        }
        try
        {
            return crowd is null ? Measure(phones, frames) : MeasureLargest(crowd, phones, frames);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Measure(List<ScriptedPhone> phones, int frames)
    {
        using var ui = new UiLayer();
        using var renderer = new WorldRenderer(ui);
        var host = phones[0];
        host.Run(s => s.HostStart());
        for (int i = 0; i < 60; i++) StepAll(phones, null);
        foreach (var phone in phones.Skip(1)) phone.Run(s => s.ClientStart());

        var timer = Find<GameTimer>(host.World);
        for (int i = 0; i < 60 * 20 && !timer.isGameStarted.Value; i++) StepAll(phones, null);
        if (!timer.isGameStarted.Value) throw new InvalidOperationException("The match did not open.");
        if (!touchHud) ShowDesktopHud(phones, host);
        for (int i = 0; i < WarmUpFrames; i++) DrawnFrame(phones, renderer, ui, -1, out _, out _, out _, out _, out _);
        Console.WriteLine($"4-player match drawn at 1280x720 from the host with the {Hud}, {frames} frames of 1/60 s after {WarmUpFrames} warm-up frames ({Environment.ProcessorCount} cores)");
        return Frames(phones, renderer, ui, frames, "host");
    }

    /// <summary>The largest match, drawn from a joined phone (first in <paramref name="phones"/>).</summary>
    private static int MeasureLargest(Crowd crowd, List<ScriptedPhone> phones, int frames)
    {
        using var ui = new UiLayer();
        using var renderer = new WorldRenderer(ui);
        crowd.Open(7777);
        if (!touchHud) ShowDesktopHud(phones, phones[0]);
        for (int i = 0; i < WarmUpFrames; i++) DrawnFrame(phones, renderer, ui, -1, out _, out _, out _, out _, out _);
        Console.WriteLine($"Largest match ({crowd.Soldiers} soldiers, 10 players) drawn at 1280x720 from a joined phone with the {Hud}, {frames} frames of 1/60 s after {WarmUpFrames} warm-up frames ({Environment.ProcessorCount} cores)");
        return Frames(phones, renderer, ui, frames, "client");
    }

    private static int Frames(List<ScriptedPhone> phones, WorldRenderer renderer, UiLayer ui, int frames, string who)
    {
        var shown = phones[0];
        var frame = new double[frames];
        var step = new double[frames];
        long simBytes = 0, drawBytes = 0;
        int simAllocating = 0;
        int gcBefore = GC.CollectionCount(0);
        string feedBefore = shown.Refs.BroadCastUI.Text;
        int kills = 0;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        double own0 = ThreadClock.NowMs();
        var work = new double[frames];
        if (passes is not null)
        {
            PassTimes.Census(shown.World);
            passes.Listen();
        }
        for (int i = 0; i < frames; i++)
        {
            DrawnFrame(phones, renderer, ui, i, out step[i], out frame[i], out work[i], out long sim, out long draw);
            simBytes += sim;
            drawBytes += draw;
            if (sim > 0) simAllocating++;
            string feed = shown.Refs.BroadCastUI.Text;
            if (feed != feedBefore && feed.StartsWith("<b>", StringComparison.Ordinal)) kills++;
            feedBefore = feed;
        }
        int collections = GC.CollectionCount(0) - gcBefore;
        Array.Sort(frame);
        Array.Sort(step);
        Console.WriteLine($"  {who} frame p50 {Pct(frame, 0.5):0.00} ms  p99 {Pct(frame, 0.99):0.00} ms  mean {frame.Average():0.00} ms   (of which world step p50 {Pct(step, 0.5):0.000} ms)");
        Console.WriteLine($"  allocated per frame: simulation {(double)simBytes / frames:0.0} B ({simAllocating} of {frames} frames), drawing {(double)drawBytes / frames:0.0} B, all {(double)(simBytes + drawBytes) / frames:0.0} B; {collections} gen-0 collections");
        Console.WriteLine($"  kill-feed changes while measured: {kills}");
        double all = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        double own = (ThreadClock.NowMs() - own0) / frames;
        Array.Sort(work);
        Console.WriteLine($"  processor time: the shown copy's frame on its thread p50 {Pct(work, 0.5):0.00} ms  p99 {Pct(work, 0.99):0.00} ms; per frame the other threads (rasteriser) {all - own:0.00} ms, the process {all:0.00} ms");
        passes?.Print();
        return 0;
    }

    /// <summary>Steps the other copies untimed, then times the first copy's step and its drawing.</summary>
    private static void DrawnFrame(List<ScriptedPhone> phones, WorldRenderer renderer, UiLayer ui, int index,
        out double stepMs, out double frameMs, out double workMs, out long simBytes, out long drawBytes)
    {
        for (int p = 1; p < phones.Count; p++) phones[p].World.Step(Frame);
        var world = phones[0].World;
        passes?.Begin(index);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        double c0 = ThreadClock.NowMs();
        long t0 = Stopwatch.GetTimestamp();
        world.Step(Frame);
        long t1 = Stopwatch.GetTimestamp();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        passes?.Mark("world step");
        Raylib.BeginDrawing();
        renderer.Draw(world, 1280, 720);
        ui.Draw(world, 1280, 720);
        passes?.Mark("ui");
        if (shotPrefix is not null && ShotFrames.Contains(index)) SaveShot($"{shotPrefix}-{index}.png");
        Raylib.EndDrawing();
        passes?.MarkSwapped("swap");
        long t2 = Stopwatch.GetTimestamp();
        workMs = ThreadClock.NowMs() - c0;
        long a2 = GC.GetAllocatedBytesForCurrentThread();
        stepMs = (t1 - t0) * 1e3 / Stopwatch.Frequency;
        frameMs = (t2 - t0) * 1e3 / Stopwatch.Frequency;
        simBytes = a1 - a0;
        drawBytes = a2 - a1;
    }

    private static void SaveShot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (!Raylib.ExportImage(image, path)) Console.Error.WriteLine($"Could not write {path}");
        Raylib.UnloadImage(image);
    }

    /// <summary>A key on the host, as a keyboard player gives: the desktop HUD replaces the touch controls.</summary>
    private static void ShowDesktopHud(List<ScriptedPhone> phones, ScriptedPhone host)
    {
        host.World.Input.SimulateKey(Dunmarrow.Engine.Input.Key.F12, true);
        StepAll(phones, null);
        host.World.Input.SimulateKey(Dunmarrow.Engine.Input.Key.F12, false);
        StepAll(phones, null);
        if (Find<Dunmarrow.Game.UI.DesktopHud>(host.World) is not { IsShown: true })
            throw new InvalidOperationException("The desktop HUD did not show.");
    }

    private static void StepAll(List<ScriptedPhone> phones, object? _)
    {
        foreach (var phone in phones) phone.World.Step(Frame);
    }


    private static T Find<T>(World world) where T : class
    {
        using var _ = world.Enter();
        return GameObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name}");
    }

    private static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
