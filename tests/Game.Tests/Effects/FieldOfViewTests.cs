/*
 * Checks the light fan that shows what a player or thrown object can see. Fan sets width, reach,
 * origin and aim, then runs a frame so the mesh is built; Wall places colliders for the rays to
 * meet. The tests read the fan's vertices, triangles and start angle directly, and compare them
 * with angles worked out by trigonometry. Others watch memory use and the removal of a thrown
 * object's fan at the end of the match.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Netcode;
using Dunmarrow.Game.Player;

namespace Dunmarrow.Game.Tests.Effects;

public class FieldOfViewTests
{
    private const float Depth = FieldOfView.ApexDepth;

    private static FieldOfView Fan(EffectsScene scene, Vector2 origin, Vector2 aim, float width, float reach)
    {
        var go = new GameObject("fan");
        go.AddComponent<MeshRenderer>().IsLight = true;
        var fan = go.AddComponent<FieldOfView>();
        fan.SetFov(width);
        fan.SetViewDistance(reach);
        // The depth of 7 must be ignored: the apex is expected at ApexDepth whatever z is passed.
        fan.SetOrigin(new Vector3(origin, 7));
        // Aim comes after the width, because the start angle is worked out from both.
        fan.SetAimDirection(aim);
        scene.Run(1);
        return fan;
    }

    private static void Wall(Vector2 centre, Vector2 size, int layer = GameLayers.Wall)
    {
        var go = new GameObject("wall") { Layer = layer };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider2D>().Size = size;
    }

    /// <summary>
    /// Gives degrees from −180 to 180. The 90° fans aimed along +x never cross that seam, so their
    /// angles compare directly.
    /// </summary>
    private static float AngleOf(Vector3 v, Vector3 apex) =>
        MathF.Atan2(v.Y - apex.Y, v.X - apex.X) * 180f / MathF.PI;

    [Fact]
    public void With_no_wall_in_reach_the_fan_is_a_regular_sector_at_the_apex_depth()
    {
        using var scene = new EffectsScene();
        var fan = Fan(scene, new Vector2(1, 2), Vector2.UnitX, 90, 3);
        // One apex and 41 rim points make 42 vertices, and the 40 triangles between them take 120
        // indices.
        Assert.Equal(42, fan.vertices.Length);
        Assert.Equal(new Vector3(1, 2, Depth), fan.vertices[0]);
        for (int k = 1; k <= 41; k++)
        {
            var v = fan.vertices[k];
            Assert.Equal(Depth, v.Z);
            Assert.Equal(3f, Vector2.Distance(new Vector2(v.X, v.Y), new Vector2(1, 2)), 4);
            // Clockwise from +45° to −45° in 40 equal steps.
            Assert.Equal(45f - (k - 1) * 90f / 40, AngleOf(v, fan.vertices[0]), 3);
        }
        for (int t = 0; t < 40; t++)
            Assert.Equal(new[] { 0, t + 1, t + 2 }, fan.triangles.AsSpan(t * 3, 3).ToArray());

        var mesh = fan.mesh!;
        Assert.Same(mesh, fan.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(42, mesh.VertexCount);
        Assert.Equal(120, mesh.IndexCount);
        // The middle ray reaches x = 1 + 3 = 4, and the first, at 45°, gives the highest y.
        Assert.Equal(new Vector2(4, 2 + 3 * MathF.Sqrt(0.5f)), mesh.BoundsMax, new Vector2Comparer(1e-3f));
    }

    [Fact]
    public void A_ray_that_meets_a_wall_ends_at_the_hit_point_at_depth_zero()
    {
        using var scene = new EffectsScene();
        // A wall face along x = 2 from y = −1 to y = 1; rays beyond ±26.6° pass its ends.
        Wall(new Vector2(2.5f, 0), new Vector2(1, 2));
        Wall(new Vector2(-3, 0), new Vector2(1, 8), layer: GameLayers.Player);
        var fan = Fan(scene, Vector2.Zero, Vector2.UnitX, 90, 4);
        for (int k = 1; k <= 41; k++)
        {
            var v = fan.vertices[k];
            float angle = AngleOf(v, fan.vertices[0]);
            // The wall's corner lies at atan(1/2) ≈ 26.6°. Rays between 26° and 27° are left
            // unchecked, as rounding could put them on either side.
            if (MathF.Abs(angle) < 26f)
            {
                Assert.Equal(2f, v.X, 4);
                Assert.Equal(2f * MathF.Tan(angle * MathF.PI / 180f), v.Y, 4);
                Assert.Equal(0f, v.Z);
            }
            else if (MathF.Abs(angle) > 27f)
            {
                Assert.Equal(4f, new Vector2(v.X, v.Y).Length(), 4);
                Assert.Equal(Depth, v.Z);
            }
        }

        // A wall on a layer the mask leaves out does not stop the full circle.
        var circle = Fan(scene, Vector2.Zero, Vector2.UnitX, 360, 4);
        // The near face of the Player-layer box is at x = −2.5, so a point beyond −3.9 has passed
        // through it.
        Assert.Contains(circle.vertices.Skip(1), v => v.X < -3.9f);
    }

    /// <summary>
    /// Equal widths centre the fan on the aim: (−1,−1) is 225°, plus 60 less 30 gives 255. The last
    /// row differs: 0 + 90 − 15 = 75. A zero aim counts as angle 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 90, 90, 45)]
    [InlineData(0, 1, 90, 90, 135)]
    [InlineData(0, -1, 90, 90, 315)]
    [InlineData(-1, -1, 60, 60, 255)]
    [InlineData(0, 0, 90, 90, 45)]
    [InlineData(1, 0, 90, 30, 75)]
    public void The_start_angle_is_the_aim_angle_plus_the_width_less_half_the_centring_width(float x, float y, float fov, float tole, float start)
    {
        using var scene = new EffectsScene();
        var fan = new GameObject("fan").AddComponent<FieldOfView>();
        fan.fov = fov;
        fan.tole = tole;
        fan.SetAimDirection(new Vector3(x, y, 5));
        Assert.Equal(start, fan.startingAngle, 3);
    }

    [Fact]
    public void Building_the_fan_again_reuses_its_buffers_and_allocates_nothing()
    {
        using var scene = new EffectsScene();
        Wall(new Vector2(2.5f, 0), new Vector2(1, 2));
        var fan = Fan(scene, Vector2.Zero, Vector2.UnitX, 55, 4);
        var (vertices, triangles, mesh) = (fan.vertices, fan.triangles, fan.mesh);
        scene.Run(3);
        fan.SetOrigin(new Vector2(0.5f, 0.2f));
        // One build before counting keeps first-time allocations out of the measurement.
        fan.BuildFan();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // Origin and aim change on each pass, so the fan is really recomputed while its
            // buffers stay the same.
            fan.SetOrigin(new Vector2(i * 0.01f, 0));
            fan.SetAimDirection(new Vector2(1, i * 0.05f));
            fan.BuildFan();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(vertices, fan.vertices);
        Assert.Same(triangles, fan.triangles);
        Assert.Same(mesh, fan.mesh);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_thrown_objects_fan_removes_its_object_when_the_match_ends(bool throwable, bool removed)
    {
        using var scene = new EffectsScene();
        var fan = Fan(scene, Vector2.Zero, Vector2.UnitX, 360, 2);
        fan.IsThrowable = throwable;
        var timerObject = new GameObject("GameTimer");
        timerObject.AddComponent<NetworkObject>();
        var timer = timerObject.AddComponent<GameTimer>();
        // The timer is created after the fan's first frame, so the fan must still find it later.
        scene.Run(2);
        Assert.Same(timer, fan.gameTimer);
        Assert.False(fan.GameObject.Destroyed);
        timer.GameOver.Value = true;
        scene.Run(1);
        Assert.Equal(removed, fan.GameObject.Destroyed);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Closeness within a tolerance is not transitive, so only a constant hash is sure to agree
        /// for all values that compare equal.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
