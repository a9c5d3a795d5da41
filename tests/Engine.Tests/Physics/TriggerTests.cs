using System.Numerics;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_body_moving_through_a_trigger_enters_once_and_exits_once_on_both_sides()
    {
        var scene = new PhysicsScene();
        var pad = scene.Wall(3, 0, trigger: true, name: "pad");
        var padLog = pad.AddComponent<ContactRecorder>();
        var ball = scene.Ball(0, 0, velocity: new Vector2(5, 0));
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();

        scene.RunSeconds(0.4f);
        Assert.Empty(padLog.Events);
        scene.RunSeconds(0.2f);
        Assert.Equal(["trigger enter ball"], padLog.Events);
        Assert.Equal(["trigger enter pad"], ballLog.Events);

        scene.RunSeconds(0.6f);
        Assert.Equal(["trigger enter ball", "trigger exit ball"], padLog.Events);
        Assert.Equal(["trigger enter pad", "trigger exit pad"], ballLog.Events);
        // A trigger never pushes.
        Assert.Equal(5f, ball.Velocity.X, 3);
    }

    [Fact]
    public void A_trigger_placed_on_a_body_at_rest_fires()
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball(0, 0);
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();
        // Long enough for the library to have put the body to sleep, were it allowed to.
        scene.RunSeconds(2);

        var mine = scene.Wall(0, 0, 0.5f, 0.5f, layer: Layers.Mine, trigger: true, name: "mine");
        scene.Run(2);
        Assert.Equal(["trigger enter mine"], ballLog.Events);

        // A trigger moved by code onto the resting body counts as well.
        mine.Transform.Position = new Vector2(5, 0);
        scene.Run(2);
        mine.Transform.Position = Vector2.Zero;
        scene.Run(2);
        Assert.Equal(["trigger enter mine", "trigger exit mine", "trigger enter mine"], ballLog.Events);
    }

    [Fact]
    public void The_body_object_hears_the_triggers_of_its_child_colliders()
    {
        var scene = new PhysicsScene();
        var soldier = scene.Ball(0, 0, name: "soldier");
        var soldierLog = soldier.GameObject.AddComponent<ContactRecorder>();
        var feet = new GameObject(scene.World, "feet", soldier.Transform);
        feet.AddComponent<CircleCollider2D>().IsTrigger = true;
        var feetLog = feet.AddComponent<ContactRecorder>();

        new GameObject(scene.World, "drop").AddComponent<BoxCollider2D>().Transform.Position = new Vector2(0, 0);
        scene.Run(2);
        Assert.Equal(["trigger enter drop"], feetLog.Events);
        // The soldier hears its feet's trigger and its own solid contact with the drop.
        Assert.Contains("trigger enter drop", soldierLog.Events);
    }

    [Fact]
    public void A_disabled_listener_hears_nothing()
    {
        var scene = new PhysicsScene();
        var pad = scene.Wall(0, 0, trigger: true, name: "pad");
        var log = pad.AddComponent<ContactRecorder>();
        log.Enabled = false;
        scene.Ball(0, 0);
        scene.Run(2);
        Assert.Empty(log.Events);
    }
}
