/*
 * Checks that collider shapes match their outline, the scale and rotation of their object, and the
 * body they belong to. Geometry is read from outside through raycasts and overlaps, so an expected
 * distance is the gap between the ray's start and the nearest edge. Changes to an existing
 * object's transform are followed by a scene step before they are measured. A collider finds its
 * body on its own object or on a parent.
 */
using System.Numerics;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Tests.Physics;

public class ColliderShapeTests
{
    private static float DistanceAlongX(PhysicsScene scene, float fromX, float y = 0) =>
        scene.Physics.Raycast(new Vector2(fromX, y), Vector2.UnitX, 20).Distance;

    [Fact]
    public void A_concave_outline_keeps_its_notch()
    {
        var scene = new PhysicsScene();
        var go = new GameObject(scene.World, "L");
        var poly = go.AddComponent<PolygonCollider2D>();
        // An L: the square 0..2 with the quarter 1..2 × 1..2 cut away.
        poly.Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];

        var notch = scene.Physics.Raycast(new Vector2(-1, 1.5f), Vector2.UnitX, 20, PhysicsWorld.AllLayers, out var hit);
        Assert.True(notch);
        // The upper arm starts at x = 0, so a ray from x = -1 at y = 1.5 travels 1.
        Assert.Equal(1f, hit.Distance, 3);
        Assert.False(scene.Physics.Raycast(new Vector2(3, 1.5f), -Vector2.UnitX, 0.9f));
        // The arm through the notch is hit where it starts, once for the whole outline.
        var hits = new RaycastHit2D[4];
        Assert.Equal(1, scene.Physics.RaycastAll(new Vector2(-1, 0.5f), Vector2.UnitX, 20, -1, hits));
        // The count is per collider, so an outline made of several convex pieces must still come
        // back as one result.
        Assert.Equal(1, scene.Physics.OverlapCircle(new Vector2(1, 0.5f), 0.3f, -1, new Collider2D[4]));
    }

    [Fact]
    public void An_outline_without_area_is_logged_and_left_out()
    {
        var scene = new PhysicsScene();
        var poly = new GameObject(scene.World, "flat").AddComponent<PolygonCollider2D>();
        // The three points lie on one line and enclose nothing. The problem is logged on
        // assignment, without a step, and the ray along that line finds no shape.
        poly.Points = [new(0, 0), new(1, 0), new(2, 0)];
        Assert.True(scene.World.Log.Contains("PolygonCollider2D on flat"));
        Assert.False(scene.Physics.Raycast(new Vector2(-1, 0), Vector2.UnitX, 5));
    }

    [Fact]
    public void Scale_and_rotation_of_the_object_apply_to_the_shape()
    {
        var scene = new PhysicsScene();
        var box = scene.Wall(5, 0, width: 1, height: 0.2f);
        box.Transform.LocalScale = new Vector2(2, 1);
        scene.Run(1);
        // Scaled to a width of 2, the box at x = 5 begins at x = 4, which is 3 from the ray's
        // start.
        Assert.Equal(3f, DistanceAlongX(scene, 1), 3);

        box.Transform.Rotation = 90;
        scene.Run(1);
        // After the turn the thin side of 0.2 lies along x, so the edge is at 4.9. The long side
        // now reaches only 1 up, and the ray at y = 1.2 passes over it.
        Assert.Equal(3.9f, DistanceAlongX(scene, 1), 3);
        Assert.False(scene.Physics.Raycast(new Vector2(1, 1.2f), Vector2.UnitX, 20));

        var circle = new GameObject(scene.World, "c");
        circle.Transform.Position = new Vector2(0, 5);
        circle.Transform.LocalScale = new Vector2(3, 1);
        var cc = circle.AddComponent<CircleCollider2D>();
        cc.Radius = 0.5f;
        cc.Offset = new Vector2(0.5f, 0);
        // Radius takes the larger scale factor (1.5); the offset is scaled as a point of the object (1.5).
        Assert.Equal(2f, DistanceAlongX(scene, -2, 5), 3);
    }

    [Fact]
    public void Colliders_move_with_the_body_of_their_object_or_parent()
    {
        var scene = new PhysicsScene();
        var go = new GameObject(scene.World, "soldier");
        var own = go.AddComponent<CircleCollider2D>();
        var hand = new GameObject(scene.World, "hand", go.Transform);
        hand.Transform.LocalPosition = new Vector2(0, 1);
        var handBox = hand.AddComponent<BoxCollider2D>();
        handBox.Size = new Vector2(0.2f, 0.2f);
        // The body comes last: the colliders made before it join it.
        var rb = go.AddComponent<Rigidbody2D>();
        Assert.Same(rb, own.AttachedRigidbody);
        Assert.Same(rb, handBox.AttachedRigidbody);

        rb.Velocity = new Vector2(5, 0);
        scene.RunSeconds(1);
        Assert.Equal(5f, go.Transform.Position.X, 2);
        var hit = scene.Physics.Raycast(new Vector2(5, 3), -Vector2.UnitY, 5);
        Assert.Equal("hand", hit.GameObject!.Name);
        // The hand box is centred at y = 1 with a half height of 0.1, so its top is at 1.1 and the
        // ray from y = 3 travels 1.9.
        Assert.Equal(1.9f, hit.Distance, 2);

        rb.Velocity = Vector2.Zero;
        go.Transform.Rotation = 90;
        scene.Run(1);
        hit = scene.Physics.Raycast(new Vector2(5, 3), -Vector2.UnitY, 5);
        // Turning the soldier by 90 degrees swings the hand from above to the left, out of the
        // ray's column. The ray now reaches the soldier's own circle, whose top is at y = 0.5.
        Assert.Equal("soldier", hit.GameObject!.Name);
        Assert.Equal(2.5f, hit.Distance, 2);

        // Disabling the body must release the colliders on its own object and on the child alike.
        rb.Enabled = false;
        Assert.Null(own.AttachedRigidbody);
        Assert.Null(handBox.AttachedRigidbody);
    }
}
