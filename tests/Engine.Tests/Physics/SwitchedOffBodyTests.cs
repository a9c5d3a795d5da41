/*
 * Checks that deactivating and reactivating a game object takes its collider out of the physics
 * world and puts it back with the same body, fixture, mass and velocity. Each test builds its own
 * PhysicsScene, toggles SetActive, moves the object while it is off, then probes with raycasts or
 * further steps.
 */
using System.Numerics;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Tests.Physics;

/// <summary>Objects switched off and on again, as pooled ones are, come back with the library objects they had.</summary>
public class SwitchedOffBodyTests
{
    [Fact]
    public void A_ball_switched_off_and_on_keeps_its_body_and_fixture_and_still_stops_at_a_wall()
    {
        var scene = new PhysicsScene();
        scene.Wall(3, 0, 0.2f, 4);
        var ball = scene.Ball(0, 0, velocity: new Vector2(4, 0));
        scene.Run(1);
        var body = ball.Body;
        var fixture = ball.GetComponent<CircleCollider2D>()!.Fixtures[0];

        for (int round = 0; round < 3; round++)
        {
            ball.GameObject.SetActive(false);
            Assert.False(scene.Physics.Raycast(new Vector2(0, 2), -Vector2.UnitY, 4));
            ball.Transform.Position = new Vector2(0, 0);
            ball.GameObject.SetActive(true);
            // The wall stopped the ball in the round before, so it needs its speed again.
            // Unblocked, 4 units/s for 1.5 s would carry it to x = 6; a stop near 2.6 shows the
            // fixture collides again.
            ball.Velocity = new Vector2(4, 0);
            scene.RunSeconds(1.5f);
            Assert.InRange(ball.Transform.Position.X, 2.5f, 2.66f);
            Assert.Same(body, ball.Body);
            Assert.Same(fixture, ball.GetComponent<CircleCollider2D>()!.Fixtures[0]);
            Assert.Equal(1f, body!.Mass, 3);
        }
    }

    [Fact]
    public void A_static_circle_switched_off_and_on_where_it_was_moved_is_hit_there()
    {
        var scene = new PhysicsScene();
        var go = new GameObject(scene.World, "post");
        go.AddComponent<CircleCollider2D>().Radius = 0.5f;
        scene.Run(1);
        for (int round = 0; round < 2; round++)
        {
            go.SetActive(false);
            go.Transform.Position = new Vector2(5 + round, 0);
            go.SetActive(true);
            // No step runs between switching on and this ray, so the new position must count at
            // once. The near side lies at 5 - 0.5 = 4.5, then at 5.5 in the second round.
            Assert.True(scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 20, PhysicsWorld.AllLayers, out var hit));
            Assert.Equal(4.5f + round, hit.Distance, 3);
        }
    }

    [Fact]
    public void A_moving_ball_switched_off_comes_back_moving_as_it_went()
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball(0, 0, velocity: new Vector2(1, 0));
        scene.Run(2);
        ball.GameObject.SetActive(false);
        scene.Run(1);
        ball.GameObject.SetActive(true);
        scene.Run(1);
        Assert.Equal(1f, ball.Velocity.X, 3);
    }
}
