using Dunmarrow.Desktop.Audio;
using Dunmarrow.Desktop.Drawing;
using Dunmarrow.Desktop.Ui;
using Dunmarrow.Engine;
using Dunmarrow.Game;
using Dunmarrow.Game.UI;
using Raylib_cs;

namespace Dunmarrow.Desktop.Hosting;

/// <summary>Runs a world in the game window: input, a frame of the world, sound, drawing, at 60 frames a second.</summary>
internal sealed class WindowHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    private readonly World world;
    private int appliedDisplay = -1;

    public WindowHost(World world) => this.world = world;

    /// <summary>Saves frame <see cref="ScreenshotFrame"/> to this PNG file and stops.</summary>
    public string? ScreenshotPath { get; init; }

    public int? ScreenshotFrame { get; init; }

    /// <summary>Stops after this many frames.</summary>
    public int? Frames { get; init; }

    public int Run(StopSignal stop)
    {
        if (!DisplayProbe.CanOpenWindow(out var why))
        {
            Console.Error.WriteLine($"Dunmarrow cannot open its window: {why}. Use --headless to run without one.");
            return ExitCode.NoDisplay;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!OpenWindow())
        {
            Console.Error.WriteLine("Dunmarrow could not open its window: the display refused it. Use --headless to run without one.");
            return ExitCode.NoDisplay;
        }
        try
        {
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            Raylib.SetTargetFPS(60);
            // Escape belongs to the game (back, menus); the world asks to quit when it wants to.
            Raylib.SetExitKey(KeyboardKey.Null);
            return Loop(stop);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window hidden and without smoothed edges to learn the renderer: a software renderer
    /// cannot afford the smoothing at 60 frames a second, a graphics card gets a window opened again with
    /// it. Raylib adds each opening's configuration flags to the last ones and never drops them, so only
    /// the second opening may add smoothing, and the hidden state is cleared on either path.
    /// </summary>
    private bool OpenWindow()
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, GameInfo.Title);
        if (!Raylib.IsWindowReady()) return false;
        if (DisplayProbe.IsSoftwareRenderer(out var renderer))
        {
            world.Log.Write($"Software renderer ({renderer}): edge smoothing off to keep 60 frames a second.");
        }
        else
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(DefaultWidth, DefaultHeight, GameInfo.Title);
            if (!Raylib.IsWindowReady()) return false;
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        ReportWindow(renderer);
        return true;
    }

    /// <summary>Writes what the window really became, so a machine that shows nothing can be told apart.</summary>
    private void ReportWindow(string renderer)
    {
        string shown = Raylib.IsWindowHidden() ? "hidden" : "shown";
        int samples = DisplayProbe.Samples();
        string smoothing = samples switch
        {
            < 0 => "multisampling unknown",
            <= 1 => "multisampling off",
            _ => $"multisampling {samples}x",
        };
        world.Log.Write($"Window {shown}: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {smoothing}, renderer {renderer}.");
    }

    private int Loop(StopSignal stop)
    {
        using var ui = new UiLayer();
        using var audio = new RaylibAudio();
        using var renderer = new WorldRenderer(ui);
        // A screenshot run uses even frames so the saved picture is the same every time.
        bool fixedFrames = ScreenshotPath is not null;
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !stop.Requested && !world.QuitRequested)
        {
            frame++;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();

            ApplyDisplaySettings();
            ui.PollInput(world, w, h);
            float dt = fixedFrames ? HeadlessHost.FrameTime : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            world.Step(dt > 0 ? dt : HeadlessHost.FrameTime);
            audio.Update(world);

            Raylib.BeginDrawing();
            renderer.Draw(world, w, h);
            ui.Draw(world, w, h);
            if (frame == ScreenshotFrame && ScreenshotPath is not null)
            {
                bool saved = Screenshot.Save(ScreenshotPath, world);
                Raylib.EndDrawing();
                return saved ? ExitCode.Ok : ExitCode.ScreenshotFailed;
            }
            Raylib.EndDrawing();
            if (frame == Frames) break;
        }
        return world.QuitRequested ? world.ExitCode : ExitCode.Ok;
    }

    /// <summary>Takes over the frame-rate cap, vertical sync and window the game asked for, once per change.</summary>
    private void ApplyDisplaySettings()
    {
        if (world.Instances.Get<DisplaySettings>() is not { } display || display.Version == appliedDisplay) return;
        appliedDisplay = display.Version;
        Raylib.SetTargetFPS(Math.Max(0, display.TargetFrameRate));
        if (display.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        ApplyWindow(display.WindowMode, display.Resolution);
    }

    private (int Width, int Height)? appliedSize;

    private void ApplyWindow(WindowMode wanted, (int Width, int Height) resolution)
    {
        var now = Raylib.IsWindowFullscreen() ? WindowMode.Fullscreen
            : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless : WindowMode.Windowed;
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var size = WindowModePlan.Fit(resolution, mw, mh, MinWidth, MinHeight);
        // The first request only sizes a window that is not already that size.
        bool resized = appliedSize != size && (appliedSize is not null || (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != size);
        appliedSize = size;
        var steps = WindowModePlan.Plan(now, wanted, resized);
        foreach (var step in steps)
        {
            switch (step)
            {
                case WindowModePlan.Step.LeaveFullscreen: Raylib.ToggleFullscreen(); break;
                case WindowModePlan.Step.EnterFullscreen: EnterFullscreen(monitor, size); break;
                case WindowModePlan.Step.LeaveBorderless or WindowModePlan.Step.EnterBorderless: Raylib.ToggleBorderlessWindowed(); break;
                default:
                    Raylib.SetWindowSize(size.Width, size.Height);
                    if (wanted == WindowMode.Windowed && mw > 0 && mh > 0)
                        Raylib.SetWindowPosition((int)Raylib.GetMonitorPosition(monitor).X + (mw - size.Width) / 2,
                            (int)Raylib.GetMonitorPosition(monitor).Y + (mh - size.Height) / 2);
                    break;
            }
        }
        if (steps.Count > 0) world.Log.Write($"Window: {wanted}, asked {size.Width}x{size.Height}.");
    }

    /// <summary>
    /// Fullscreen in the screen mode of the window's size; a monitor without that mode (a virtual
    /// display, some drivers) keeps its own, so the window then goes fullscreen at the monitor's size
    /// rather than drawing a small picture in a corner of it.
    /// </summary>
    private void EnterFullscreen(int monitor, (int Width, int Height) size)
    {
        Raylib.ToggleFullscreen();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0 || (mw, mh) == size) return;
        Raylib.ToggleFullscreen();
        Raylib.SetWindowSize(mw, mh);
        Raylib.ToggleFullscreen();
        world.Log.Write($"The monitor has no {size.Width}x{size.Height} mode; fullscreen at its own {mw}x{mh}.");
    }
}
