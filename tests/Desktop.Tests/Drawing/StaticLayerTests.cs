/*
 * Checks that renderers marked static look the same as when drawn directly, even when the camera
 * has moved since their first static frame. The direct picture comes first, while nothing is
 * static; then the flags are set, a frame is drawn from the origin, and the second picture is
 * taken from the first one's camera pose. The order matters, because both pictures come from the
 * same world and the flags are not cleared again.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Color = Dunmarrow.Engine.Color;

namespace Dunmarrow.Desktop.Tests.Drawing;

[Collection(WindowCollection.Name)]
public class StaticLayerTests(DrawingWindow window)
{
    private const int Width = DrawingWindow.Width, Height = DrawingWindow.Height;
    /// <summary>
    /// Stricter per pixel than the mean check is overall: a pixel is far when even its best
    /// neighbour in the other picture differs by more than this.
    /// </summary>
    private const int Tolerance = 16;

    [WindowFact]
    [Trait("Category", "Window")]
    public void Cached_statics_look_like_statics_drawn_directly_after_the_camera_moves_and_turns()
    {
        var world = new World();
        var (camera, statics) = Build(world);

        // Built in one place, laid on screen in another: the cache is placed in world space.
        window.Draw(world);
        camera.Transform.LocalPosition = new Vector2(0.7f, -0.4f);
        camera.Transform.LocalRotation = 9;
        var direct = window.Capture(world);

        // Set only after the direct picture, which would otherwise not show the renderers drawn on
        // their own.
        foreach (var r in statics) r.IsStatic = true;
        camera.Transform.LocalPosition = Vector2.Zero;
        camera.Transform.LocalRotation = 0;
        // The first frame with the flags set sees the scene from the origin, so the capture below
        // has to show the same statics from another place and angle.
        window.Draw(world);
        // Must repeat the pose of the direct picture exactly, or the two would not line up.
        camera.Transform.LocalPosition = new Vector2(0.7f, -0.4f);
        camera.Transform.LocalRotation = 9;
        var cached = window.Capture(world);

        var (far, mean) = DrawingWindow.Compare(direct, cached, Tolerance);
        // 76800 / 1000 = 76, so at most 75 far pixels pass.
        Assert.True(far < Width * Height / 1000, $"{far} pixels differ by more than {Tolerance} (mean {mean:0.00})");
        // The mean compares each pixel with the one at the same place, so an edge moved by one
        // pixel still counts here.
        Assert.True(mean < 3, $"mean difference {mean:0.00}");
    }

    private static (Camera Camera, List<Renderer> Statics) Build(World world)
    {
        using var _ = world.Enter();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 3;
        camera.DrawDarkness = false;
        camera.BackgroundColor = new Color(0.75f, 0.7f, 0.65f);
        // Order matters: the wall is picked by index 3 below to get its outline, so a sprite
        // inserted before it would shift the outline to another shape.
        var statics = new List<Renderer>
        {
            DrawingWindow.Sprite("Floor", SpriteShape.Rectangle, new Vector2(6, 4.4f), new Color(0.3f, 0.34f, 0.3f), SortingLayer.Floor, Vector2.Zero, 0),
            // Half off the floor, over the bare background: translucent shapes must keep their alpha.
            DrawingWindow.Sprite("Puddle", SpriteShape.Circle, new Vector2(1.6f), new Color(0.2f, 0.4f, 0.9f, 0.5f), SortingLayer.Decals, new Vector2(-3, -1.2f), 0),
            DrawingWindow.Sprite("Shadow", SpriteShape.RoundedRectangle, new Vector2(2, 1), new Color(0, 0, 0, 0.35f), SortingLayer.Decals, new Vector2(0.4f, -0.4f), 20),
            DrawingWindow.Sprite("Wall", SpriteShape.RoundedRectangle, new Vector2(2, 1), new Color(0.6f, 0.5f, 0.4f), SortingLayer.Default, Vector2.Zero, 20),
            DrawingWindow.Sprite("Tree", SpriteShape.Circle, new Vector2(1.2f), new Color(0.2f, 0.6f, 0.2f, 0.8f), SortingLayer.Default, new Vector2(-1.5f, 1), 0),
        };
        ((SpriteRenderer)statics[3]).OutlineWidth = 0.08f;

        // A line and a mesh join the sprites, so that three kinds of renderer are compared. Loop
        // closes the four points into a 5 by 4 frame lying on the floor.
        var edge = new GameObject("Edge").AddComponent<LineRenderer>();
        edge.Loop = true;
        edge.Width = 0.08f;
        edge.StartColor = edge.EndColor = new Color(0.9f, 0.8f, 0.3f);
        edge.SetPositions([new(-2.5f, -2), new(2.5f, -2), new(2.5f, 2), new(-2.5f, 2)]);
        statics.Add(edge);

        var mesh = new GameObject("Rock").AddComponent<MeshRenderer>();
        mesh.Mesh.SetVertices([new(1, 1), new(2.2f, 1.2f), new(1.6f, 2)]);
        // One triangle, whose indices point into the three vertices set just above.
        mesh.Mesh.SetTriangles([0, 1, 2]);
        mesh.Color = new Color(0.5f, 0.5f, 0.55f);
        statics.Add(mesh);

        // A moving soldier above them stays out of the cache.
        DrawingWindow.Sprite("Soldier", SpriteShape.Circle, new Vector2(0.6f), new Color(0.9f, 0.2f, 0.2f), SortingLayer.Characters, new Vector2(0.5f, 0.4f), 0);
        world.Step(1 / 60f);
        return (camera, statics);
    }
}
