/*
 * Pins down when trigger enter and exit events fire, who hears them, and which pairs of shapes
 * produce them. ContactRecorder components log the events as strings, and the tests compare those
 * logs after a set amount of simulated time. TriggerTests covers crossing, teleporting, child
 * colliders and disabled listeners; TriggerPairTests covers pairing rules, the contact distance,
 * sides that leave the simulation, and allocation. Recorders are attached before the steps whose
 * events they should catch.
 */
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

        // At 5 units/s the ball's centre is at x = 2 after 0.4 s, x = 3 (the pad's centre) after
        // 0.6 s and x = 6 after 1.2 s, so the three checks fall before, inside and beyond the pad.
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

        var mine = scene.Wall(0, 0, 0.5f, 0.5f, layer: TestLayers.Mine, trigger: true, name: "mine");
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

        // The drop is a solid box without a body; the trigger is on the feet, a child of the
        // soldier that has a collider but no body of its own. Both the feet and the soldier's own
        // collider overlap the drop.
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

public class TriggerPairTests
{
    /// <summary>
    /// Builds a body with a 0.5 unit square box on the Player layer. That layer matters to the
    /// pairing case that ignores Player against Pickup.
    /// </summary>
    private static Rigidbody2D Crate(PhysicsScene scene, float x, float y, string name = "crate")
    {
        var go = new GameObject(scene.World, name) { Layer = TestLayers.Player };
        go.Transform.Position = new Vector2(x, y);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        return go.AddComponent<Rigidbody2D>();
    }

    /// <summary>
    /// Each row holds a label for failure messages, a change applied before the first step, and
    /// whether the pad should then hear an enter. Only the unchanged dynamic box is expected to
    /// pair with the static pad.
    /// </summary>
    public static TheoryData<string, Action<PhysicsWorld, Rigidbody2D>, bool> Pairings => new()
    {
        { "dynamic box", (_, _) => { }, true },
        { "kinematic box", (_, rb) => rb.BodyType = RigidbodyType2D.Kinematic, false },
        { "layers ignored", (physics, _) => physics.IgnoreLayerCollision(TestLayers.Player, TestLayers.Pickup), false },
        { "body switched off", (_, rb) => rb.Simulated = false, false },
    };

    [Theory]
    [MemberData(nameof(Pairings))]
    public void A_static_trigger_pairs_only_as_the_physics_library_pairs_shapes(string what, Action<PhysicsWorld, Rigidbody2D> setUp, bool enters)
    {
        var scene = new PhysicsScene();
        var pad = scene.Wall(0, 0, trigger: true, layer: TestLayers.Pickup, name: "pad");
        var log = pad.AddComponent<ContactRecorder>();
        // Centred at 0.6, the crate spans 0.35 to 0.85 in each axis and so overlaps the pad's
        // corner at 0.5. A missing event therefore comes from the pairing rule, not from distance.
        var crate = Crate(scene, 0.6f, 0.6f);
        // Must come before the first step: applied later, an enter would already be in the log and
        // the negative cases would fail.
        setUp(scene.Physics, crate);
        scene.Run(3);
        Assert.True((enters ? ["trigger enter crate"] : Array.Empty<string>()).SequenceEqual(log.Events), what);
    }

    [Fact]
    public void A_box_enters_at_the_skin_of_the_corner_and_leaves_past_it()
    {
        var scene = new PhysicsScene();
        var pad = scene.Wall(0, 0, trigger: true, name: "pad");
        var log = pad.AddComponent<ContactRecorder>();
        var crate = Crate(scene, 3, 3);
        crate.Transform.Rotation = 45;
        scene.Run(2);
        // The diamond's lower corner points at the pad's upper right corner; its reach along the
        // diagonal is 0.354, the pad's corner 0.5 from the centre in each axis.
        float reach = 0.25f * MathF.Sqrt(2);
        // The crate's lower corner now hangs 0.05 above the pad's corner (centre y about 0.904),
        // which is too far to touch. The next position leaves a gap of 0.01 (y about 0.864), which
        // already counts as touching, so the threshold lies between the two.
        crate.Transform.Position = new Vector2(0.5f, 0.5f + reach + 0.05f);
        scene.Run(2);
        Assert.Empty(log.Events);
        crate.Transform.Position = new Vector2(0.5f, 0.5f + reach + 0.01f);
        scene.Run(2);
        Assert.Equal(["trigger enter crate"], log.Events);
        // Going back to the same 0.05 gap must give the exit, which shows that leaving does not
        // need a much larger distance than entering.
        crate.Transform.Position = new Vector2(0.5f, 0.5f + reach + 0.05f);
        scene.Run(2);
        Assert.Equal(["trigger enter crate", "trigger exit crate"], log.Events);
    }

    [Fact]
    public void Two_triggers_meet_once_when_one_moves_on_a_body()
    {
        var scene = new PhysicsScene();
        var pad = scene.Wall(0, 0, trigger: true, name: "pad");
        var padLog = pad.AddComponent<ContactRecorder>();
        var ball = scene.Ball(0.4f, 0, name: "sensor");
        // With both colliders now triggers, the pair still has to be reported once to each side;
        // the ball's body is what makes the two static-looking areas eligible to meet.
        ball.GetComponent<CircleCollider2D>()!.IsTrigger = true;
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();
        scene.Run(3);
        Assert.Equal(["trigger enter sensor"], padLog.Events);
        Assert.Equal(["trigger enter pad"], ballLog.Events);
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("made kinematic")]
    [InlineData("trigger deactivated by the listener")]
    public void Touching_ends_when_a_side_leaves_the_simulation(string what)
    {
        var scene = new PhysicsScene();
        var pad = scene.Wall(0, 0, trigger: true, name: "pad");
        var ball = scene.Ball(0, 0);
        var log = ball.GameObject.AddComponent<ContactRecorder>();
        // Deactivates the pad from inside the enter callback, while events are being delivered.
        // The exit must still reach the ball although the other side has gone.
        if (what == "trigger deactivated by the listener") log.OnEnter = _ => pad.SetActive(false);
        scene.Run(1);
        // Only the first entry is compared, since in the listener case the exit may already have
        // been logged within this same step.
        Assert.Equal(["trigger enter pad"], log.Events.Take(1));
        if (what == "switched off") ball.Simulated = false;
        if (what == "made kinematic") ball.BodyType = RigidbodyType2D.Kinematic;
        // The ball has not moved out of the pad, so an exit here can come only from the change of
        // state.
        scene.Run(2);
        Assert.True(log.Events.SequenceEqual(["trigger enter pad", "trigger exit pad"]), $"{what}: {string.Join(", ", log.Events)}");
    }

    [Fact]
    public void A_body_resting_in_a_trigger_allocates_nothing_per_step()
    {
        var scene = new PhysicsScene();
        scene.Wall(0, 0, trigger: true, name: "pad");
        var ball = scene.Ball(0, 0);
        ball.GameObject.AddComponent<ContactRecorder>();
        Crate(scene, 0.3f, 0.3f);
        // Warm-up: enter events, log growth and other first-time allocations happen here, so the
        // 50 steps measured below show the steady state with a ball and a crate resting in the
        // pad.
        scene.Run(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Run(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
