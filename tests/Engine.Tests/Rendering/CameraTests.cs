/*
 * Covers the mapping between world units and pixels, and the way virtual cameras steer a Camera.
 * The mapping tests use a CameraView directly or one obtained from ViewOn; the others create
 * cameras inside world.Enter(), step the world so that followers and noise update, then read the
 * resulting position, size or shake. Steps are fixed at a 60th of a second, which makes the
 * per-frame limits meaningful.
 */
using System.Numerics;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Engine.Tests.Rendering;

public class CameraTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The scale is 720 pixels / (2 × 5 units) = 72 per unit, so 5 units are 360 pixels. For (5,
    /// 7.5): x = 640 - 5 × 72 = 280 and y = 360 - 2.5 × 72 = 180, since screen y grows downwards.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Mappings => new()
    {
        // world x, world y, rotation, expected screen x, expected screen y (camera at (10, 5), 5 units half height, 1280×720)
        { 10, 5, 0, 640, 360 },
        { 10, 10, 0, 640, 0 },
        { 10, 0, 0, 640, 720 },
        { 15, 5, 0, 640 + 360, 360 },
        { 5, 7.5f, 0, 640 - 360, 180 },
        // Turned a quarter left: the world's +y points right and +x down on the screen.
        { 10, 10, 90, 640 + 360, 360 },
        { 15, 5, 90, 640, 720 },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void World_points_map_to_pixels_with_y_down_and_back(float wx, float wy, float rotation, float sx, float sy)
    {
        var view = new CameraView(new Vector2(10, 5), rotation, 5, new ScreenRect(0, 0, 1280, 720));
        var screen = view.WorldToScreen(new Vector2(wx, wy));
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        var back = view.ScreenToWorld(screen);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
        Assert.Equal(72, view.PixelsPerUnit, 3);
    }

    [Fact]
    public void A_viewport_maps_into_its_own_part_of_the_screen()
    {
        var world = new World();
        using var _ = world.Enter();
        var cam = new GameObject("minimap").AddComponent<Camera>();
        // Keeps the camera on its own position and size instead of taking them from a virtual
        // camera.
        cam.FollowVirtualCameras = false;
        cam.OrthographicSize = 10;
        cam.Viewport = new ScreenRect(0.75f, 0, 0.25f, 0.25f);
        var view = cam.ViewOn(1280, 720);
        // The viewport covers pixels 960 to 1280 across and 0 to 180 down, so the camera's centre
        // falls on (1120, 90). Its 180 pixels show 2 × 10 units, hence 9 pixels per unit.
        Assert.Equal(new Vector2(1120, 90), view.WorldToScreen(Vector2.Zero));
        Assert.Equal(9, view.PixelsPerUnit, 3);
    }

    [Fact]
    public void The_active_virtual_camera_of_highest_priority_drives_the_camera_and_follows_its_target()
    {
        var world = new World();
        Camera cam;
        VirtualCamera low, high;
        GameObject soldier;
        using (world.Enter())
        {
            cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            soldier = new GameObject("soldier");
            soldier.Transform.Position = new Vector2(3, 4);
            low = new GameObject("overview").AddComponent<VirtualCamera>();
            low.Priority = 5;
            low.OrthographicSize = 20;
            // Priority is left at its default, which has to exceed the 5 given to the other camera
            // for this one to win.
            high = new GameObject("V Cam Main").AddComponent<VirtualCamera>();
            high.Follow = soldier.Transform;
            high.Offset = new Vector2(0, 1);
            high.OrthographicSize = 6;
        }
        world.Step(Frame);
        // Camera.Main is looked up in the current world, so the world has to be entered for the
        // read.
        using (world.Enter()) Assert.Same(cam, Camera.Main);
        var view = cam.ViewOn(1280, 720);
        // The target at (3, 4) plus the offset (0, 1). No damping is set, so one step is enough to
        // arrive, here and after the soldier moves.
        Assert.Equal(new Vector2(3, 5), view.Position);
        Assert.Equal(6, view.OrthographicSize);

        soldier.Transform.Position = new Vector2(-2, 0);
        world.Step(Frame);
        Assert.Equal(new Vector2(-2, 1), cam.ViewOn(1280, 720).Position);

        high.GameObject.SetActive(false);
        // The choice falls back to the remaining camera, size 20, without another step in between.
        Assert.Equal(20, cam.ViewOn(1280, 720).OrthographicSize);
    }

    [Fact]
    public void A_damped_follow_glides_to_its_target_without_overshooting()
    {
        var world = new World();
        VirtualCamera v;
        GameObject target;
        using (world.Enter())
        {
            target = new GameObject("target");
            v = new GameObject("cam").AddComponent<VirtualCamera>();
            v.Follow = target.Transform;
            v.Damping = 0.3f;
        }
        // Lets the camera settle on the target at the origin first, so the move to x = 10 is
        // followed as a glide from 0.
        world.Step(Frame);
        target.Transform.Position = new Vector2(10, 0);
        float last = 0;
        for (int i = 0; i < 240; i++)
        {
            world.Step(Frame);
            float x = v.Transform.Position.X;
            // Using the last x as the lower limit checks two things at once: the camera never
            // moves back and never passes 10. The 240 frames are 4 s, over 13 times the damping of
            // 0.3.
            Assert.InRange(x, last, 10);
            last = x;
        }
        Assert.Equal(10, last, 2);
    }

    [Fact]
    public void Shake_stays_within_its_amplitude_moves_smoothly_and_rests_at_zero_gain()
    {
        var world = new World();
        VirtualCamera v;
        using (world.Enter()) v = new GameObject("cam").AddComponent<VirtualCamera>();
        world.Step(Frame);
        Assert.Equal(Vector2.Zero, v.ViewPosition);

        v.Noise.AmplitudeGain = 2;
        v.Noise.FrequencyGain = 5;
        // The gain multiplies the configured amplitude, so gain 2 doubles the allowed range; roll
        // has a range of its own.
        float bound = 2 * v.Noise.PositionAmplitude;
        float rollBound = 2 * v.Noise.RotationAmplitude;
        var previous = v.ViewPosition;
        float largest = 0;
        for (int i = 0; i < 600; i++)
        {
            world.Step(Frame);
            var p = v.ViewPosition;
            Assert.InRange(p.X, -bound, bound);
            Assert.InRange(p.Y, -bound, bound);
            Assert.InRange(v.ViewRotation, -rollBound, rollBound);
            // A smooth shake moves a small part of its range per frame, never jumps across it.
            Assert.True(Vector2.Distance(p, previous) < bound * 0.5f, $"jump of {Vector2.Distance(p, previous)} at frame {i}");
            // Remembers the widest excursion, because a shake that stayed at zero would satisfy
            // each limit in this loop.
            largest = MathF.Max(largest, p.Length());
            previous = p;
        }
        Assert.True(largest > bound * 0.3f, "the shake should be visible");

        v.Noise.AmplitudeGain = 0;
        v.Noise.FrequencyGain = 0;
        world.Step(Frame);
        Assert.Equal(Vector2.Zero, v.ViewPosition);
        Assert.Equal(0, v.ViewRotation);
    }
}
