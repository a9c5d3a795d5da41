using System.Numerics;
using Dunmarrow.Desktop.Drawing;
using Dunmarrow.Desktop.Ui;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Raylib_cs;
using Color = Dunmarrow.Engine.Color;

namespace Dunmarrow.Desktop.Tests.Drawing;

/// <summary>A small window with the world renderer for drawing tests; frames are read back pixel by pixel.</summary>
internal sealed class DrawingWindow : IDisposable
{
    public const int Width = 320, Height = 240;

    private readonly UiLayer ui;
    private readonly WorldRenderer renderer;

    public DrawingWindow(string title)
    {
        Raylib.InitWindow(Width, Height, title);
        Assert.True(Raylib.IsWindowReady(), "no window");
        ui = new UiLayer();
        renderer = new WorldRenderer(ui);
    }

    public void Draw(World world)
    {
        Raylib.BeginDrawing();
        renderer.Draw(world, Width, Height);
        Raylib.EndDrawing();
    }

    /// <summary>Draws the world and reads the frame back, row by row from the top.</summary>
    public Raylib_cs.Color[] Capture(World world)
    {
        Raylib.BeginDrawing();
        renderer.Draw(world, Width, Height);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var pixels = new Raylib_cs.Color[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                pixels[y * Width + x] = Raylib.GetImageColor(image, x, y);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return pixels;
    }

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

    public void Dispose()
    {
        renderer.Dispose();
        ui.Dispose();
        Raylib.CloseWindow();
    }
}
