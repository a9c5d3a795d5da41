using System.Numerics;
using Dunmarrow.Desktop.Drawing;
using Dunmarrow.Desktop.Ui;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Raylib_cs;
using Color = Dunmarrow.Engine.Color;

namespace Dunmarrow.Desktop.Tests.Drawing;

[Collection(WindowCollection.Name)]
public class DarknessMaskTests
{
    private const int Width = 320, Height = 240;

    [WindowFact]
    [Trait("Category", "Window")]
    public void Soldiers_show_only_in_the_light_while_the_map_stays_faintly_readable_in_the_dark()
    {
        Raylib.InitWindow(Width, Height, "darkness mask");
        Assert.True(Raylib.IsWindowReady(), "no window");
        try
        {
            using var ui = new UiLayer();
            using var renderer = new WorldRenderer(ui);
            var world = new World();
            Build(world);

            Raylib.BeginDrawing();
            renderer.Draw(world, Width, Height);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                // The camera shows 8 x 6 units at 40 pixels a unit, centred on the origin, y up.
                var lit = Raylib.GetImageColor(image, 160, 60);
                var hidden = Raylib.GetImageColor(image, 160, 180);
                var darkFloor = Raylib.GetImageColor(image, 240, 180);
                var darkCrate = Raylib.GetImageColor(image, 80, 180);
                Assert.True(lit.R > 200 && lit.G < 60, $"the soldier in the light: {lit}");
                Assert.True(Math.Abs(hidden.R - darkFloor.R) <= 3, $"the soldier in the dark shows: {hidden} on {darkFloor}");
                Assert.True(darkCrate.G > darkFloor.G + 12, $"the crate in the dark is lost: {darkCrate} on {darkFloor}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Build(World world)
    {
        using var _ = world.Enter();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 3;
        new GameObject("Darkness").AddComponent<DarknessLayer>();
        Sprite("Floor", new Vector2(10), new Color(0.4f, 0.4f, 0.4f), SortingLayer.Floor, Vector2.Zero);
        Sprite("Crate", new Vector2(1), Color.White, SortingLayer.Default, new Vector2(-2, -1.5f));
        Sprite("Seen", new Vector2(0.8f), new Color(1, 0, 0), SortingLayer.Characters, new Vector2(0, 1.5f));
        Sprite("Unseen", new Vector2(0.8f), new Color(1, 0, 0), SortingLayer.Characters, new Vector2(0, -1.5f));
        var light = new GameObject("Light");
        light.Transform.LocalPosition = new Vector2(0, 1.5f);
        var circle = light.AddComponent<LightCircle>();
        circle.Radius = 1;
        circle.Softness = 0;
        world.Step(1 / 60f);
    }

    private static void Sprite(string name, Vector2 size, Color color, SortingLayer layer, Vector2 at)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = at;
        var s = go.AddComponent<SpriteRenderer>();
        s.Shape = SpriteShape.Rectangle;
        s.Size = size;
        s.Color = color;
        s.SortingLayer = layer;
    }
}
