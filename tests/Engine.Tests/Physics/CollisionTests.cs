/*
 * Exercises contact handling in the physics world: what an enter callback reports, when a body is
 * tested continuously, how changes made inside a callback are held back, and how layer pairs are
 * ignored. The tests build a PhysicsScene, attach a ContactRecorder where callbacks matter, step
 * the world by hand, then compare recorded contacts and positions with simple geometry. A step
 * lasts 1/50 s, so a speed of 5 covers 0.1 units a step. A ball should stop where the wall's near
 * face less the ball's radius puts its centre.
 */
using System.Numerics;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void Collision_enter_carries_the_normal_facing_each_receiver_and_the_contact_point()
    {
        var scene = new PhysicsScene();
        // The near face is at 3 - 0.5 = 2.5 and the ball's default radius is 0.25, so contact
        // comes at x = 2.25, after about 0.45 s of the one second run.
        var wall = scene.Wall(3, 0, 1, 4, name: "wall");
        // The wall has no Rigidbody2D of its own, yet its recorder must be called as well.
        var wallLog = wall.AddComponent<ContactRecorder>();
        var ball = scene.Ball(0, 0, velocity: new Vector2(5, 0));
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();

        scene.RunSeconds(1);
        var seenByBall = Assert.Single(ballLog.Collisions);
        Assert.Same(wall, seenByBall.GameObject);
        Assert.Same(ball.GetComponent<CircleCollider2D>(), seenByBall.ThisCollider);
        // The normal points towards the receiver: -X for the ball, which is left of the wall, and
        // +X in the wall's own record below.
        Assert.Equal(-1f, seenByBall.Normal.X, 3);
        Assert.Equal(0f, seenByBall.Normal.Y, 3);
        Assert.Equal(2.5f, seenByBall.Point.X, 1);
        Assert.Equal(0f, seenByBall.Point.Y, 2);

        var seenByWall = Assert.Single(wallLog.Collisions);
        Assert.Same(ball.GameObject, seenByWall.GameObject);
        Assert.Same(ball, seenByWall.Rigidbody);
        Assert.Equal(1f, seenByWall.Normal.X, 3);
    }

    /// <summary>
    /// The wall spans 2.95 to 3.05, so a ball of radius 0.2 should halt with its centre near 2.75.
    /// At speed 100 a step covers 2 units, and steps ending at 2 and 4 would miss the wall
    /// altogether without a continuous test.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(40, false)]
    [InlineData(40, true)]
    [InlineData(100, true)]
    public void A_fast_body_is_stopped_by_a_thin_wall(float speed, bool restingFirst)
    {
        var scene = new PhysicsScene();
        scene.Wall(3, 0, 0.1f, 4);
        var ball = scene.Ball(0, 0, radius: 0.2f, velocity: restingFirst ? Vector2.Zero : new Vector2(speed, 0));
        if (restingFirst)
        {
            // Slow steps switch continuous collision off; the fast one must switch it back on.
            scene.Run(5);
            ball.Velocity = new Vector2(speed, 0);
        }
        float furthest = 0;
        for (int i = 0; i < 50; i++)
        {
            scene.Run(1);
            // Taking the maximum over the steps also catches a ball that went through and came
            // back, which the last position alone would hide.
            furthest = MathF.Max(furthest, ball.Transform.Position.X);
        }
        // The lower bound proves the ball reached the wall; the upper one keeps its centre from
        // getting beyond the near face by more than 0.01.
        Assert.InRange(furthest, 2.5f, 2.96f);
    }

    /// <summary>
    /// The wall's end is at y = 2. A ball at 2.05 reaches down to 1.96 and clips it, while one at
    /// 2.2 reaches only 2.11 and clears it by 0.11.
    /// </summary>
    [Theory]
    // Head on, grazing the wall's end by less than its radius, and passing it with a hand's breadth to spare.
    [InlineData(0f, true)]
    [InlineData(2.05f, true)]
    [InlineData(2.2f, false)]
    public void A_fast_small_ball_is_tested_continuously_only_where_its_path_comes_near_a_wall(float height, bool meets)
    {
        var scene = new PhysicsScene();
        // Touching this wall needs a centre between 2.86 and 3.14, but unhindered steps end at
        // 2.1, 2.7 and 3.3.
        scene.Wall(3, 0, 0.1f, 4);
        // A thrown item's size and speed: 0.6 m a step, more than six times its radius, from where the
        // steps' ends fall either side of the wall, so only a continuous test sees it.
        var ball = scene.Ball(0.3f, height, radius: 0.09f, velocity: new Vector2(30, 0));
        var log = ball.GameObject.AddComponent<ContactRecorder>();
        float furthest = 0;
        bool tested = false;
        for (int i = 0; i < 30; i++)
        {
            scene.Run(1);
            furthest = MathF.Max(furthest, ball.Transform.Position.X);
            // The flag may be on for only part of the run, so it is gathered after each step
            // rather than read once at the end.
            tested |= ball.Body!.IsBullet;
        }
        Assert.Equal(meets, log.Collisions.Count > 0);
        Assert.Equal(meets, tested);
        if (height == 0) Assert.InRange(furthest, 2.8f, 2.96f);
        // A clear miss must also leave the ball unhindered: 30 steps of 0.6 would carry it far
        // beyond 5.
        if (!meets) Assert.True(furthest > 5, $"{furthest}");
    }

    [Fact]
    public void Only_a_body_fast_enough_to_pass_a_wall_is_tested_continuously_and_only_while_it_is()
    {
        var scene = new PhysicsScene();
        scene.Wall(3, 0, 0.1f, 4);
        scene.Wall(0, 5.5f, 4, 0.1f);
        var fast = scene.Ball(0, 0, radius: 0.2f, velocity: new Vector2(60, 0));
        // At 0.02 units a step this ball touches the upper wall, whose lower face is at 5.45, with
        // its centre at 5.25. Unblocked it would reach 6, so the range checked below shows that
        // ordinary collision is enough for it.
        var slow = scene.Ball(0, 5, radius: 0.2f, velocity: new Vector2(0, 1));
        float furthest = 0;
        bool fastSeen = false;
        for (int i = 0; i < 50; i++)
        {
            scene.Run(1);
            furthest = MathF.Max(furthest, fast.Transform.Position.X);
            fastSeen |= fast.Body!.IsBullet;
            Assert.True(slow.Body!.IgnoreCCD);
        }
        Assert.True(fastSeen);
        Assert.InRange(furthest, 2.5f, 2.96f);
        Assert.InRange(slow.Transform.Position.Y, 5f, 5.31f);
        // Stopped at the wall, it is an ordinary body again.
        Assert.True(fast.Body!.IgnoreCCD);
        Assert.False(fast.Body.IsBullet);
    }

    [Fact]
    public void A_bounce_set_from_the_callback_mirrors_the_velocity_on_the_normal()
    {
        var scene = new PhysicsScene();
        scene.Wall(3, 0, 1, 10);
        var ball = scene.Ball(0, 0, velocity: new Vector2(3, 3));
        var log = ball.GameObject.AddComponent<ContactRecorder>();
        // The incoming velocity is kept here so that the reflection does not depend on what the
        // body's velocity reads during the callback.
        var remembered = new Vector2(3, 3);
        log.OnEnter = _ =>
        {
            // ContactRecorder stores the collision before it calls OnEnter, so the last entry is
            // the current one. With n = (-1, 0) the dot product is -3, and (3, 3) - (6, 0) gives
            // (-3, 3).
            var n = log.Collisions[^1].Normal;
            ball.Velocity = remembered - 2 * Vector2.Dot(remembered, n) * n;
        };

        scene.RunSeconds(1);
        Assert.Single(log.Collisions);
        Assert.Equal(-3f, ball.Velocity.X, 2);
        Assert.Equal(3f, ball.Velocity.Y, 2);
    }

    /// <summary>
    /// Each entry pairs a label with a change to the ball. The label is more than a message: the
    /// test compares it to decide whether the collider should be gone afterwards.
    /// </summary>
    public static TheoryData<string, Action<GameObject>> Removals => new()
    {
        { "collider disabled", go => go.GetComponent<CircleCollider2D>()!.Enabled = false },
        { "object deactivated", go => go.SetActive(false) },
        { "object destroyed", go => GameObject.Destroy(go) },
        { "body made static", go => go.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Static },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Changes_made_in_a_callback_take_effect_after_the_step(string what, Action<GameObject> change)
    {
        var scene = new PhysicsScene();
        var wall = scene.Wall(2, 0, 1, 4, name: "wall");
        var wallLog = wall.AddComponent<ContactRecorder>();
        var ball = scene.Ball(0, 0, velocity: new Vector2(5, 0));
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();
        // Starts at -1 so that the check for 2 fails if the callback is not reached.
        int collidersDuringCallback = -1;
        ballLog.OnEnter = _ =>
        {
            using (scene.World.Enter()) change(ball.GameObject);
            collidersDuringCallback = scene.Physics.ColliderCount;
        };

        scene.RunSeconds(1);
        Assert.True(collidersDuringCallback == 2, what);
        // The wall must still be told of the contact although the ball was changed in its own
        // callback. Only the first event is compared, since an exit may follow.
        Assert.Equal(["collision enter ball"], wallLog.Events.Take(1));
        Assert.False(scene.World.Log.Contains("Exception"), scene.World.Log.ToString());
        // Three of the changes take the collider away; a static body keeps its collider, so both
        // remain counted.
        bool gone = what != "body made static";
        Assert.Equal(gone ? 1 : 2, scene.Physics.ColliderCount);
        // The ray falls along x = 1.4, just left of the wall's face at 1.5, and crosses the ball
        // stopped near x = 1.25. It can therefore find only the ball.
        Assert.Equal(gone ? null : "ball", scene.Physics.Raycast(new Vector2(1.4f, 3), -Vector2.UnitY, 6).GameObject?.Name);
        if (!gone) Assert.Equal(Vector2.Zero, ball.Velocity);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        var scene = new PhysicsScene();
        scene.Physics.IgnoreLayerCollision(TestLayers.Player, TestLayers.Smoke);
        // Reading the pair in the opposite order shows that the setting is symmetric.
        Assert.True(scene.Physics.GetIgnoreLayerCollision(TestLayers.Smoke, TestLayers.Player));
        scene.Wall(2, 0, 1, 4, layer: TestLayers.Smoke);
        var ball = scene.Ball(0, 0, velocity: new Vector2(5, 0));
        scene.RunSeconds(1);
        Assert.Equal(5f, ball.Transform.Position.X, 2);

        scene.Physics.IgnoreLayerCollision(TestLayers.Player, TestLayers.Smoke, false);
        // Moving the transform keeps the velocity of 5, so the second run repeats the first with
        // the pair colliding again. The ball now stops near 1.5 - 0.25 = 1.25 instead of reaching
        // 5.
        ball.Transform.Position = Vector2.Zero;
        scene.RunSeconds(1);
        Assert.InRange(ball.Transform.Position.X, 1.2f, 1.26f);
    }
}
