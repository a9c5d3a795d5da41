/*
 * Tests the flight of thrown items at two levels. The first two theories call the step and mirror
 * functions of ThrowFlight directly with plain numbers. The last test runs a real glow stick
 * through the physics against a wall, and then through its return to the pool, which must undo
 * what the flight left on it.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Scenes.Effects;
using Dunmarrow.Game.Scenes.Throwables;
using Dunmarrow.Game.Weapons;

namespace Dunmarrow.Game.Tests.Throwables;

public class ThrowFlightTests
{
    /// <summary>
    /// Each push takes 0.17 off the strength. From 6, the first leaves 5.83 and the 36th leaves 6 -
    /// 36 × 0.17 = -0.12; from 1.1, the 7th leaves -0.09.
    /// </summary>
    [Theory]
    [InlineData(6f, 36, 5.83f, -0.12f)]
    [InlineData(1.1f, 7, 0.93f, -0.09f)]
    public void A_throw_pushes_once_a_step_until_its_strength_is_spent_and_ends_in_the_next(float strength, int pushes, float first, float last)
    {
        var world = new World();
        using var _ = world.Enter();
        var body = new GameObject("item").AddComponent<Rigidbody2D>();
        float speed = strength;
        bool finished = false;
        var velocity = Vector2.Zero;
        var strengths = new List<float>();
        int endedAt = 0;
        // The limit of 60 steps keeps a throw that never ends from hanging the test; endedAt then
        // stays 0 and the check on it fails.
        for (int step = 1; step <= 60 && endedAt == 0; step++)
        {
            float before = speed;
            if (ThrowFlight.Step(ref speed, ref finished, body, Vector2.UnitY, ref velocity)) endedAt = step;
            else if (before > 0) strengths.Add(speed);
        }
        Assert.Equal(pushes, strengths.Count);
        Assert.Equal(pushes + 1, endedAt);
        Assert.Equal(first, strengths[0], 3);
        Assert.Equal(last, strengths[^1], 3);
        // The end is reported once: a further step on a finished throw returns false.
        Assert.False(ThrowFlight.Step(ref speed, ref finished, body, Vector2.UnitY, ref velocity));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, -1f, 1f)]
    [InlineData(0.5f, 0f, -1f, 0f, -0.5f, 0f)]
    [InlineData(3f, 0f, -1f, 0f, -1.2f, 0f)]
    [InlineData(0f, -2f, 0f, 1f, 0f, 1.2f)]
    public void A_bounce_mirrors_the_direction_on_the_surface_at_most_at_bounce_speed(float vx, float vy, float nx, float ny, float ex, float ey)
    {
        var bounced = ThrowFlight.Mirror(new Vector2(vx, vy), new Vector2(nx, ny));
        var expected = new Vector2(ex, ey);
        // Rows with both parts set give only a direction, which is scaled here. (1, 1) has length
        // 1.41, so it is cut to 1.2 and the expected result is about (-0.85, 0.85). Rows along one
        // axis already hold the final numbers.
        if (expected.X != 0 && expected.Y != 0) expected = Vector2.Normalize(expected) * Math.Min(new Vector2(vx, vy).Length(), 1.2f);
        Assert.Equal(expected.X, bounced.X, 4);
        Assert.Equal(expected.Y, bounced.Y, 4);
    }

    [Fact]
    public void A_glow_stick_thrown_at_a_wall_comes_back_off_it_once_then_freezes_where_it_lies()
    {
        var world = new World();
        using var _ = world.Enter();
        GameLayers.Register(world);
        // The layers and their collision rules are set before the wall and the stick exist, so
        // both meet under the game's own rules.
        ThrowableSetup.ApplyCollisions(world.Physics);
        var wall = new GameObject("wall") { Layer = GameLayers.Wall };
        wall.Transform.Position = new Vector2(0, 1.4f);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(4, 0.4f);
        var stick = GlowStickLight.Template().Instantiate(Vector2.Zero, 0);
        var flight = stick.GetComponent<GlowStick>()!;
        var body = stick.GetComponent<Rigidbody2D>()!;

        float nearest = float.MaxValue;
        bool cameBack = false;
        float previousY = 0;
        for (int i = 0; i < 150; i++)
        {
            world.Step(1 / 50f);
            // 1.2 is the near face of the wall: its centre at 1.4 less half its 0.4 thickness.
            nearest = MathF.Min(nearest, 1.2f - stick.Transform.Position.Y);
            // The stick flies toward rising Y, so a drop between two steps means it has turned
            // back; the small margin keeps rounding from counting.
            if (stick.Transform.Position.Y < previousY - 1e-4f) cameBack = true;
            previousY = stick.Transform.Position.Y;
        }
        Assert.True(cameBack, "the stick came back off the wall");
        Assert.True(nearest < 0.2f, $"the stick reached the wall ({nearest:0.00} m short)");
        Assert.Equal(0, flight.bounceLimit);
        Assert.True(stick.Transform.Position.Y < 1.2f);
        Assert.Equal(RigidbodyType2D.Static, body.BodyType);
        Assert.False(flight.box!.Enabled);

        // Back in the pool it is ready for the weaker second throw.
        stick.SetActive(false);
        // Switching the object off is what resets it. Without that the next throw would start with
        // no bounces left, a disabled box and a static body.
        Assert.Equal((GlowStick.ReuseSpeed, 2, false, true), (flight.speed, flight.bounceLimit, flight.CallFinish, flight.box.Enabled));
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
    }
}
