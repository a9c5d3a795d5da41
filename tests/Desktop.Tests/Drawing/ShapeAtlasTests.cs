/*
 * Compares two pictures of one scene of shapes, the first taken while their looks are new to the
 * renderer and the second after frames in which it could cache them. In between, one ring changes
 * size each frame and then gets its first size back, so both pictures show the same scene. The
 * atlas count is read before the first capture and after the last.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Color = Dunmarrow.Engine.Color;

namespace Dunmarrow.Desktop.Tests.Drawing;

[Collection(WindowCollection.Name)]
public class ShapeAtlasTests(DrawingWindow window)
{
    private const int Width = DrawingWindow.Width, Height = DrawingWindow.Height;
    /// <summary>
    /// Largest channel difference, out of 255, that a pixel may have from its best match among the
    /// nine pixels around the same place.
    /// </summary>
    private const int Tolerance = 24;

    [WindowFact]
    [Trait("Category", "Window")]
    public void Shapes_drawn_from_the_atlas_look_like_shapes_drawn_as_triangles_and_growing_ones_stay_triangles()
    {
        var world = new World();
        var grower = Build(world);
        // The window is shared by the whole collection, so the atlas may already hold looks from
        // other tests; only the growth is checked.
        int before = window.CachedShapeLooks;

        // First frame: every look is new, so all are triangles; from the second on the still ones come from the atlas.
        var direct = window.Capture(world);
        for (int i = 0; i < 3; i++)
        {
            // The ring is drawn at 0.91, 0.92 and 0.93, never at one size in two frames running.
            grower.Size += new Vector2(0.01f);
            window.Draw(world);
        }
        // Back to 0.9, give or take float rounding. Without this the second picture would show a
        // larger ring and the comparison would fail for the wrong reason.
        grower.Size -= new Vector2(0.03f);
        var cached = window.Capture(world);

        // The seven are Helmet, Torso, Boot, Shadow, Flash, Band and Strap. The static floor and
        // the growing ring must add none.
        Assert.Equal(before + 7, window.CachedShapeLooks);
        var (far, mean) = DrawingWindow.Compare(direct, cached, Tolerance);
        // Whole-number division gives 76800 / 2000 = 38, so at most 37 far pixels pass.
        Assert.True(far < Width * Height / 2000, $"{far} pixels differ by more than {Tolerance} (mean {mean:0.00})");
        Assert.True(mean < 0.45, $"mean difference {mean:0.00}");
    }

    private static SpriteRenderer Build(World world)
    {
        using var _ = world.Enter();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 3;
        camera.DrawDarkness = false;
        camera.BackgroundColor = new Color(0.62f, 0.6f, 0.57f);
        var floor = DrawingWindow.Sprite("Floor", SpriteShape.Rectangle, new Vector2(3, 2), new Color(0.21f, 0.3f, 0.24f), SortingLayer.Floor, new Vector2(1.5f, -1));
        floor.IsStatic = true;
        // Odd turns and sizes, so every edge lies between pixels; colours no other test uses.
        DrawingWindow.Sprite("Helmet", SpriteShape.Circle, new Vector2(0.53f), new Color(0.81f, 0.17f, 0.13f), SortingLayer.Characters, new Vector2(-2.1f, 1.3f), 17).OutlineWidth = 0.05f;
        DrawingWindow.Sprite("Torso", SpriteShape.Capsule, new Vector2(0.93f, 0.41f), new Color(0.27f, 0.51f, 0.19f), SortingLayer.Characters, new Vector2(-0.7f, 1.1f), 33);
        var boot = DrawingWindow.Sprite("Boot", SpriteShape.RoundedRectangle, new Vector2(0.37f, 0.61f), new Color(0.33f, 0.24f, 0.16f), SortingLayer.Characters, new Vector2(0.6f, 1.2f), -52);
        boot.CornerRadius = 0.07f;
        boot.OutlineWidth = 0.04f;
        boot.OutlineColor = new Color(0.07f, 0.05f, 0.03f);
        // Lies wholly on the floor, so its alpha blends over the floor's green and not the
        // background.
        DrawingWindow.Sprite("Shadow", SpriteShape.Circle, new Vector2(0.71f, 0.47f), new Color(0, 0, 0, 0.37f), SortingLayer.Characters, new Vector2(1.9f, -0.6f), 8);
        // A triangle shows whether the picture is turned the right way up.
        DrawingWindow.Sprite("Flash", SpriteShape.Triangle, new Vector2(0.45f, 0.83f), new Color(0.97f, 0.83f, 0.31f), SortingLayer.Effects, new Vector2(-1.6f, -1.1f), 71);
        DrawingWindow.Sprite("Band", SpriteShape.Ring, new Vector2(0.77f), new Color(0.29f, 0.58f, 0.93f), SortingLayer.Characters, new Vector2(0.2f, -1.3f), 0).OutlineWidth = 0.06f;
        DrawingWindow.Sprite("Strap", SpriteShape.Rectangle, new Vector2(0.63f, 0.09f), new Color(0.11f, 0.12f, 0.14f), SortingLayer.Characters, new Vector2(2.2f, 1.5f), 24);
        var grower = DrawingWindow.Sprite("Shock", SpriteShape.Ring, new Vector2(0.9f), new Color(0.93f, 0.91f, 0.41f), SortingLayer.Effects, new Vector2(-2.3f, -0.2f), 0);
        world.Step(1 / 60f);
        return grower;
    }
}
