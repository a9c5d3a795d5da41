/*
 * Draws a small scene in a real window and judges the darkness by the pixels of captured frames.
 * Build makes the same scene for each test: a grey floor, a white crate, two red soldiers and one
 * light over the upper soldier. The tests then probe single pixels, compare two ways of darkening,
 * or look for remains of an earlier frame. The window outlives a single test, so a renderer
 * setting changed in one has to be put back.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Color = Dunmarrow.Engine.Color;

namespace Dunmarrow.Desktop.Tests.Drawing;

/// <summary>
/// xUnit runs the tests of one collection one after another, so they never draw into the shared
/// window at the same time.
/// </summary>
[Collection(WindowCollection.Name)]
public class DarknessMaskTests(DrawingWindow window)
{
    [WindowFact]
    [Trait("Category", "Window")]
    public void Soldiers_show_only_in_the_light_while_the_map_stays_faintly_readable_in_the_dark()
    {
        var world = new World();
        Build(world);
        var frame = window.Capture(world);

        // The camera shows 8 x 6 units at 40 pixels a unit, centred on the origin, y up.
        var lit = frame[60 * DrawingWindow.Width + 160];
        // Row 180 lies 60 pixels below the middle row 120, so y is -60 / 40 = -1.5. Columns 160,
        // 240 and 80 give x = 0, 2 and -2: the unlit soldier, bare floor and the crate.
        var hidden = frame[180 * DrawingWindow.Width + 160];
        var darkFloor = frame[180 * DrawingWindow.Width + 240];
        var darkCrate = frame[180 * DrawingWindow.Width + 80];
        Assert.True(lit.R > 200 && lit.G < 60, $"the soldier in the light: {lit}");
        // The soldier is pure red and the floor grey, so a soldier showing through would raise the
        // red value above the floor's.
        Assert.True(Math.Abs(hidden.R - darkFloor.R) <= 3, $"the soldier in the dark shows: {hidden} on {darkFloor}");
        Assert.True(darkCrate.G > darkFloor.G + 12, $"the crate in the dark is lost: {darkCrate} on {darkFloor}");
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void Darkening_the_map_as_it_is_drawn_looks_like_laying_the_darkness_over_it()
    {
        var world = new World();
        var camera = Build(world);
        using (world.Enter())
        {
            // Turned and moved so that part of the view lies beyond the map, over the bare background.
            camera.Transform.LocalPosition = new Vector2(2.3f, -1.1f);
            // Before the turn the view spans x from -1.7 to 6.3, while the floor ends at 5.
            camera.Transform.LocalRotation = 11;
            foreach (var name in new[] { "Floor", "Crate" }) GameObject.Find(name)!.GetComponent<SpriteRenderer>()!.IsStatic = true;
            // With an alpha of 0.7 the decal also tests blending, where darkening each shape could
            // differ from darkening the finished picture.
            var decal = DrawingWindow.Sprite("Splat", SpriteShape.Circle, new Vector2(0.9f, 0.6f), new Color(0.5f, 0.05f, 0.05f, 0.7f), SortingLayer.Decals, new Vector2(0.3f, 1.1f), 30);
            decal.OutlineWidth = 0.03f;
        }
        world.Step(1 / 60f);

        // Both pictures with the shapes already in the atlas, so only the darkness differs.
        window.Draw(world);
        window.Draw(world);
        var darkened = window.Capture(world);
        // The first picture was taken with the setting on; only this switch separates it from the
        // second.
        window.Configure(r => r.DarkenWhileDrawing = false);
        try
        {
            var overlaid = window.Capture(world);
            var (far, mean) = DrawingWindow.Compare(overlaid, darkened, 6);
            Assert.True(far == 0, $"{far} pixels differ by more than 6 (mean {mean:0.00})");
            // The mean catches a slight shift of the whole picture, which stays under the limit of
            // 6 for each pixel.
            Assert.True(mean < 0.5, $"mean difference {mean:0.00}");
        }
        finally
        {
            // Restored even when an assertion throws, or later tests would draw with the other
            // method.
            window.Configure(r => r.DarkenWhileDrawing = true);
        }
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_darkened_view_leaves_nothing_of_the_frame_before_it()
    {
        // The full view is drawn over opaquely with no clear first; beyond a part view the screen is cleared.
        var cases = new (string Name, ScreenRect Viewport, bool CachedMap)[]
        {
            ("full view, cached map", new ScreenRect(0, 0, 1, 1), true),
            ("full view, no cached map", new ScreenRect(0, 0, 1, 1), false),
            ("part view, cached map", new ScreenRect(0.25f, 0.25f, 0.5f, 0.5f), true),
            ("part view, no cached map", new ScreenRect(0.25f, 0.25f, 0.5f, 0.5f), false),
        };
        foreach (var (name, viewport, cachedMap) in cases)
        {
            // An empty white world without darkness goes first, so whatever the next frame fails
            // to cover stays visible as white.
            var white = new World();
            using (white.Enter())
            {
                var plain = new GameObject("Camera").AddComponent<Camera>();
                plain.BackgroundColor = Color.White;
                plain.DrawDarkness = false;
            }
            white.Step(1 / 60f);
            // Both buffers of the window white.
            window.Draw(white);
            window.Draw(white);

            var world = new World();
            var camera = Build(world);
            using (world.Enter())
            {
                camera.Viewport = viewport;
                GameObject.Find("Floor")!.GetComponent<SpriteRenderer>()!.IsStatic = cachedMap;
            }
            world.Step(1 / 60f);
            var frame = window.Capture(world);

            int left = 0, outsideWrong = 0;
            for (int y = 0; y < DrawingWindow.Height; y++)
                for (int x = 0; x < DrawingWindow.Width; x++)
                {
                    var c = frame[y * DrawingWindow.Width + x];
                    // Nothing in the scene itself comes near white: the only white object, the
                    // crate, lies about 3.6 units from a light of radius 1.
                    if (c.R > 240 && c.G > 240 && c.B > 240) left++;
                    // For the part view this is x 80 to 239 and y 60 to 179. The view is centred,
                    // so the rows are the same whether counted from the top or the bottom. The
                    // full view has no pixel outside.
                    bool inside = x >= viewport.X * DrawingWindow.Width && x < (viewport.X + viewport.Width) * DrawingWindow.Width
                        && y >= viewport.Y * DrawingWindow.Height && y < (viewport.Y + viewport.Height) * DrawingWindow.Height;
                    if (!inside && (c.R > 20 || c.G > 20 || c.B > 24)) outsideWrong++;
                }
            Assert.True(left == 0, $"{name}: {left} pixels of the white frame before are left");
            Assert.True(outsideWrong == 0, $"{name}: {outsideWrong} pixels beyond the view are not cleared");
        }
    }

    private static Camera Build(World world)
    {
        using var _ = world.Enter();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // This is half the height: 6 units over 240 pixels makes 40 pixels a unit, on which the
        // probed positions depend.
        camera.OrthographicSize = 3;
        new GameObject("Darkness").AddComponent<DarknessLayer>();
        // At 10 by 10 the floor overfills the 8 by 6 view, so no background shows until a test
        // moves the camera.
        DrawingWindow.Sprite("Floor", SpriteShape.Rectangle, new Vector2(10), new Color(0.4f, 0.4f, 0.4f), SortingLayer.Floor, Vector2.Zero);
        DrawingWindow.Sprite("Crate", SpriteShape.Rectangle, new Vector2(1), Color.White, SortingLayer.Default, new Vector2(-2, -1.5f));
        DrawingWindow.Sprite("Seen", SpriteShape.Rectangle, new Vector2(0.8f), new Color(1, 0, 0), SortingLayer.Characters, new Vector2(0, 1.5f));
        DrawingWindow.Sprite("Unseen", SpriteShape.Rectangle, new Vector2(0.8f), new Color(1, 0, 0), SortingLayer.Characters, new Vector2(0, -1.5f));
        var light = new GameObject("Light");
        light.Transform.LocalPosition = new Vector2(0, 1.5f);
        var circle = light.AddComponent<LightCircle>();
        // With no softness the light ends sharply at 1 unit. The upper soldier's corners are about
        // 0.57 from its centre, so it is lit entirely; the lower one is 3 units away.
        circle.Radius = 1;
        circle.Softness = 0;
        world.Step(1 / 60f);
        return camera;
    }
}
