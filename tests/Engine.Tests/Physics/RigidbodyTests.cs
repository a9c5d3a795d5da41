/*
 * Checks how a Rigidbody2D and its Transform keep in step: motion flows from the body to the
 * transform, and a transform moved by code flows back as a teleport. Further tests cover impulses
 * and forces, static and kinematic bodies, leaving and rejoining the simulation, and refusal of
 * values that are not finite. Expected positions are speed times elapsed time, in steps of 0.02 s.
 */
using System.Numerics;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_body_writes_its_motion_to_the_transform()
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball(1, 2, velocity: new Vector2(5, -2));
        // Without drag, 90 degrees a second for one second turns the ball by exactly 90. Position
        // goes from (1, 2) to (6, 0) in the same time.
        ball.AngularDrag = 0;
        ball.AngularVelocity = 90;
        scene.RunSeconds(1);
        Assert.Equal(6f, ball.Transform.Position.X, 3);
        Assert.Equal(0f, ball.Transform.Position.Y, 3);
        Assert.Equal(90f, ball.Transform.Rotation, 1);
        Assert.Equal(new Vector2(5, -2), ball.Velocity);
    }

    [Fact]
    public void A_transform_moved_by_code_teleports_the_body_and_keeps_its_velocity()
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball(0, 0, velocity: new Vector2(1, 0));
        scene.Run(1);
        ball.Transform.Position = new Vector2(10, 10);
        scene.Run(1);
        // The step runs after the teleport, so the kept velocity adds 1 × 0.02 to the new x of 10.
        Assert.Equal(10.02f, ball.Position.X, 3);
        Assert.Equal(10f, ball.Transform.Position.Y, 3);
        // Casting down at the new place shows that the collider moved along with the transform.
        Assert.Equal("ball", scene.Physics.Raycast(new Vector2(10, 12), -Vector2.UnitY, 5).GameObject?.Name);
    }

    [Fact]
    public void An_impulse_changes_the_velocity_at_once_by_impulse_over_mass()
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball(0, 0);
        ball.Mass = 2;
        ball.AddImpulse(new Vector2(4, 0));
        // No step is run before these reads: 4 / 2 adds 2 to x, and the second impulse, 2 / 2,
        // adds 1 to y.
        Assert.Equal(new Vector2(2, 0), ball.Velocity);
        ball.AddForce(new Vector2(0, 2), ForceMode2D.Impulse);
        Assert.Equal(new Vector2(2, 1), ball.Velocity);

        // A force acts over the next step: dv = F / m × dt.
        ball.AddForce(new Vector2(100, 0));
        scene.Run(1);
        // The force adds 100 / 2 × 0.02 = 1, so x goes from 2 to 3.
        Assert.Equal(2f + 100f / 2 * PhysicsScene.Step, ball.Velocity.X, 3);
    }

    [Fact]
    public void Switching_between_static_and_dynamic_stops_and_frees_the_body()
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball(0, 0, velocity: new Vector2(5, 0));
        scene.Run(5);
        ball.BodyType = RigidbodyType2D.Static;
        Assert.Equal(Vector2.Zero, ball.Velocity);
        // Neither a velocity nor an impulse may move the body while it is static.
        ball.Velocity = new Vector2(3, 0);
        ball.AddImpulse(new Vector2(3, 0));
        var held = ball.Transform.Position;
        scene.RunSeconds(1);
        Assert.Equal(held, ball.Transform.Position);

        // A static body still blocks others.
        var other = scene.Ball(held.X - 2, 0, velocity: new Vector2(5, 0), name: "other");
        scene.RunSeconds(1);
        // The two radii add up to 0.5, so the other ball stops that far to the left; unblocked it
        // would have travelled 5 units.
        Assert.InRange(other.Transform.Position.X, held.X - 0.55f, held.X - 0.45f);

        ball.BodyType = RigidbodyType2D.Dynamic;
        ball.Velocity = new Vector2(0, 4);
        scene.RunSeconds(0.5f);
        // Free again, the ball rises 4 × 0.5 = 2 units.
        Assert.Equal(held.Y + 2f, ball.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_kinematic_body_goes_where_it_is_moved_and_pushes_dynamic_bodies()
    {
        var scene = new PhysicsScene();
        var door = scene.Ball(0, 0, radius: 0.5f, name: "door");
        door.BodyType = RigidbodyType2D.Kinematic;
        var crate = scene.Ball(1.5f, 0, name: "crate");
        for (int i = 1; i <= 50; i++)
        {
            // A new target is given before each step: 50 moves of 0.05 end at 2.5, and 50 turns of
            // one degree end at 50.
            door.MovePosition(new Vector2(i * 0.05f, 0));
            door.MoveRotation(i * 1f);
            scene.Run(1);
        }
        Assert.Equal(2.5f, door.Transform.Position.X, 3);
        Assert.Equal(50f, door.Transform.Rotation, 2);
        Assert.Equal(Vector2.Zero, door.Velocity);
        // Pushed clear, the crate's centre is at least 0.5 + 0.25 = 0.75 beyond the door's; the
        // check allows 0.05 of overlap.
        Assert.True(crate.Transform.Position.X > 2.5f + 0.7f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void A_body_out_of_the_simulation_is_neither_moved_nor_seen()
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball(0, 0, velocity: new Vector2(5, 0));
        ball.Simulated = false;
        scene.RunSeconds(1);
        Assert.Equal(Vector2.Zero, ball.Transform.Position);
        Assert.Null(scene.Physics.OverlapCircle(Vector2.Zero, 1));

        ball.Simulated = true;
        scene.RunSeconds(1);
        // Only the second run counts: the velocity set before the body was switched off carries it
        // 5 units from the origin.
        Assert.Equal(5f, ball.Transform.Position.X, 2);
        Assert.NotNull(scene.Physics.OverlapCircle(new Vector2(5, 0), 0.1f));
    }

    [Fact]
    public void A_body_that_leaves_and_comes_back_keeps_its_settings_and_velocity()
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball(0, 0, velocity: new Vector2(5, 0));
        ball.FreezeRotation = true;
        ball.GameObject.SetActive(false);
        // Deactivating removes the body and collider at once, with no step needed. After the
        // destroy below, a step is run before the counts are read.
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.Equal(0, scene.Physics.ColliderCount);
        scene.RunSeconds(1);
        ball.GameObject.SetActive(true);
        Assert.Equal(1, scene.Physics.BodyCount);
        scene.RunSeconds(1);
        Assert.Equal(5f, ball.Transform.Position.X, 2);
        Assert.True(ball.FreezeRotation);

        using (scene.World.Enter()) GameObject.Destroy(ball.GameObject);
        scene.Run(1);
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.Equal(0, scene.Physics.ColliderCount);
    }

    [Fact]
    public void Values_that_are_not_numbers_are_refused_and_logged()
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball(1, 0, velocity: new Vector2(1, 0));
        var wall = scene.Wall(5, 0);
        // Both bad values must leave the velocity at (1, 0), so the ball moves on to 1.02 in this
        // step.
        ball.Velocity = new Vector2(float.NaN, 0);
        ball.AddForce(new Vector2(0, float.PositiveInfinity), ForceMode2D.Impulse);
        scene.Run(1);
        Assert.Equal(new Vector2(1, 0), ball.Velocity);

        ball.Transform.Position = new Vector2(float.NaN, 0);
        wall.Transform.Position = new Vector2(5, float.NaN);
        scene.Run(1);
        // The refused position does not stop the ball: it goes on from 1.02 to 1.04, while the
        // wall's transform is put back to its last good place.
        Assert.Equal(1.04f, ball.Transform.Position.X, 3);
        Assert.Equal(new Vector2(5, 0), wall.Transform.Position);
        Assert.Equal("wall", scene.Physics.Raycast(new Vector2(3, 0), Vector2.UnitX, 5).GameObject?.Name);
        Assert.True(scene.World.Log.Contains("Velocity refused"));
        Assert.True(scene.World.Log.Contains("not a finite place"));
    }
}
