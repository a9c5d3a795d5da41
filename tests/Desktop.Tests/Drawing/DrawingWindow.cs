using System.Collections.Concurrent;
using System.Numerics;
using Dunmarrow.Desktop.Drawing;
using Dunmarrow.Desktop.Ui;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Raylib_cs;
using Color = Dunmarrow.Engine.Color;

namespace Dunmarrow.Desktop.Tests.Drawing;

/// <summary>
/// A small window with the world renderer for drawing tests; frames are read back pixel by pixel. One
/// window serves the whole collection and lives on a thread of its own: the driver's context belongs to
/// the thread that opened it, tests may run on any thread, and opening the driver again in one process
/// can crash it.
/// </summary>
public sealed class DrawingWindow : IDisposable
{
    public const int Width = 320, Height = 240;

    private readonly BlockingCollection<Action> work = [];
    private readonly Thread thread;
    private UiLayer? ui;
    private WorldRenderer? renderer;

    public DrawingWindow()
    {
        thread = new Thread(() =>
        {
            foreach (var job in work.GetConsumingEnumerable()) job();
        }) { IsBackground = true, Name = "drawing tests" };
        thread.Start();
    }

    public void Draw(World world) => Run(() =>
    {
        var r = Renderer();
        Resize(Width, Height);
        Raylib.BeginDrawing();
        r.Draw(world, Width, Height);
        Raylib.EndDrawing();
    });

    /// <summary>Draws the world and reads the frame back, row by row from the top; also saves it as a PNG when given a path.</summary>
    public Raylib_cs.Color[] Capture(World world, string? savePath = null)
    {
        var pixels = new Raylib_cs.Color[Width * Height];
        Run(() =>
        {
            var r = Renderer();
            Resize(Width, Height);
            Raylib.BeginDrawing();
            r.Draw(world, Width, Height);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            if (savePath is not null) Raylib.ExportImage(image, savePath);
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    pixels[y * Width + x] = Raylib.GetImageColor(image, x, y);
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
        });
        return pixels;
    }

    /// <summary>
    /// Sizes the window, then draws a whole frame of the world and its UI at the size the window reports,
    /// as the game's window does; returns that size. With <paramref name="screenshot"/> the frame is saved.
    /// </summary>
    public (int Width, int Height) DrawFrame(World world, int width, int height, string? screenshot = null)
    {
        (int, int) size = default;
        Run(() =>
        {
            var r = Renderer();
            Resize(width, height);
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            r.Draw(world, w, h);
            ui!.Draw(world, w, h);
            if (screenshot is not null) Hosting.Screenshot.Save(screenshot, world);
            Raylib.EndDrawing();
            size = (w, h);
        });
        return size;
    }

    /// <summary>Asks for a window size and waits a few frames for the display to grant it.</summary>
    private static void Resize(int width, int height)
    {
        for (int frame = 0; frame < 30 && !Sized(width, height); frame++)
        {
            if (frame == 0) Raylib.SetWindowSize(width, height);
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
        Assert.True(Sized(width, height), $"the window is {Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()}, not {width}×{height}");
    }

    private static bool Sized(int width, int height) =>
        Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height && Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height;

    public static SpriteRenderer Sprite(string name, SpriteShape shape, Vector2 size, Color color, SortingLayer layer, Vector2 at, float turn = 0)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = turn;
        var s = go.AddComponent<SpriteRenderer>();
        s.Shape = shape;
        s.Size = size;
        s.Color = color;
        s.SortingLayer = layer;
        return s;
    }

    /// <summary>Changes a setting of the renderer on the window's thread.</summary>
    internal void Configure(Action<WorldRenderer> change) => Run(() => change(Renderer()));

    /// <summary>How many shape looks the renderer's atlas holds.</summary>
    public int CachedShapeLooks
    {
        get
        {
            int count = 0;
            Run(() => count = Renderer().CachedShapeLooks);
            return count;
        }
    }

    /// <summary>
    /// Pixels of <paramref name="a"/> with no close match among their neighbours in <paramref name="b"/>
    /// (resampling may move an edge by a pixel), and the mean difference per pixel.
    /// </summary>
    public static (int Far, double Mean) Compare(Raylib_cs.Color[] a, Raylib_cs.Color[] b, int tolerance)
    {
        int far = 0;
        long sum = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int best = int.MaxValue;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int qx = Math.Clamp(x + dx, 0, Width - 1), qy = Math.Clamp(y + dy, 0, Height - 1);
                        best = Math.Min(best, Difference(a[y * Width + x], b[qy * Width + qx]));
                    }
                if (best > tolerance) far++;
                sum += Difference(a[y * Width + x], b[y * Width + x]);
            }
        return (far, (double)sum / (Width * Height));
    }

    private static int Difference(Raylib_cs.Color a, Raylib_cs.Color b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    /// <summary>Opens the window on first use, so a run that skips the window tests never opens it.</summary>
    private WorldRenderer Renderer()
    {
        if (renderer is not null) return renderer;
        Raylib.InitWindow(Width, Height, "drawing tests");
        Assert.True(Raylib.IsWindowReady(), "no window");
        ui = new UiLayer();
        return renderer = new WorldRenderer(ui);
    }

    /// <summary>Runs <paramref name="job"/> on the window's thread and waits; its failure is rethrown here.</summary>
    private void Run(Action job)
    {
        var done = new TaskCompletionSource();
        work.Add(() =>
        {
            try
            {
                job();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Run(() =>
        {
            if (renderer is null) return;
            renderer.Dispose();
            ui?.Dispose();
            Raylib.CloseWindow();
        });
        work.CompleteAdding();
        thread.Join();
        work.Dispose();
    }
}
