/*
 * Checks that changing a circle collider's radius reaches the physics queries. A pure resize keeps
 * the same fixture, while one combined with a new offset must also move the shape. Rays along x
 * measure the left edge, so the expected distance is the centre's x minus the radius minus the
 * ray's start.
 */
using System.Numerics;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Tests.Physics;

public class CircleResizeTests
{
    /// <summary>
    /// Returns -1 for a miss, which can't be confused with a distance.
    /// </summary>
    private static float HitFrom(PhysicsScene scene, float fromX, float y) =>
        scene.Physics.Raycast(new Vector2(fromX, y), Vector2.UnitX, 20, PhysicsWorld.AllLayers, out var hit) ? hit.Distance : -1;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_circle_that_grows_and_shrinks_keeps_its_fixture_and_is_seen_at_its_new_size(bool body, bool trigger)
    {
        var scene = new PhysicsScene();
        var go = new GameObject(scene.World, "cloud");
        go.Transform.Position = new Vector2(5, 0);
        if (body) go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.IsTrigger = trigger;
        circle.Radius = 0.5f;
        scene.Run(1);
        // Kept from before the resizes, so the last assertion can tell a resized fixture from a
        // rebuilt one.
        var fixture = circle.Fixtures[0];

        // Grown past the broad phase's margin: seen at once by rays and overlaps, stepped or not.
        circle.Radius = 2f;
        Assert.Equal(3f, HitFrom(scene, 0, 0), 3);
        // The probe at y = 1.8 lies inside radius 2 but far outside 0.5. The buffer has room for
        // two, so a collider reported twice would show.
        Assert.Equal(1, scene.Physics.OverlapCircle(new Vector2(5, 1.8f), 0.1f, -1, new Collider2D[2]));
        scene.Run(2);
        Assert.Equal(3f, HitFrom(scene, 0, 0), 3);
        Assert.True(HitFrom(scene, 0, 1.5f) > 0);

        circle.Radius = 0.3f;
        scene.Run(1);
        Assert.Equal(4.7f, HitFrom(scene, 0, 0), 3);
        // At radius 2 the ray at y = 1.5 met the circle; at 0.3 it passes well above, so a hit
        // would come from the old size.
        Assert.Equal(-1, HitFrom(scene, 0, 1.5f));
        Assert.Equal(0, scene.Physics.OverlapCircle(new Vector2(5, 1.8f), 0.1f, -1, new Collider2D[2]));
        Assert.Same(fixture, circle.Fixtures[0]);
    }

    [Fact]
    public void A_body_keeps_its_mass_when_its_circle_is_resized()
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball(0, 0, radius: 0.25f);
        ball.Mass = 10;
        scene.Run(1);
        // Four times the radius is sixteen times the area, so a mass recomputed from the old
        // density would come out as 160 instead of 10.
        ball.GetComponent<CircleCollider2D>()!.Radius = 1f;
        scene.Run(1);
        Assert.Equal(10f, ball.Body!.Mass, 3);
    }

    [Fact]
    public void A_resize_with_a_move_of_the_shape_builds_it_again()
    {
        var scene = new PhysicsScene();
        var go = new GameObject(scene.World, "c");
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        scene.Run(1);
        circle.Offset = new Vector2(2, 0);
        circle.Radius = 1f;
        scene.Run(1);
        // Centre 2 minus radius 1 puts the left edge at x = 1, which is 6 from the start at -5.
        // With the offset ignored it would be 4.
        Assert.Equal(6f, HitFrom(scene, -5, 0), 3);
    }
}
