/*
 * Tests Fov, the sight check of a bot, in a bare world without a match. Eye builds the watching
 * bot and Soldier the others; most tests call FieldOfViewCheck directly, and the last two step the
 * world to test its timing. Two results matter throughout: canSeePlayer says that the enemy is in
 * plain sight, while player can also hold one that is only sensed nearby. Each test enters the
 * world before it creates objects, and moved soldiers need a physics sync before the next check.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Enemy;

namespace Dunmarrow.Game.Tests.Bots;

/// <summary>A bot at the origin facing up, enemies placed around it, walls where a case needs one.</summary>
public sealed class FovTests
{
    private readonly World world = new(new WorldOptions { Seed = 1 });

    /// <summary>
    /// The 45 degrees span the whole cone, 22.5 to each side of up, and the circle reaches 5 units.
    /// The references are set by hand because no spawner does it here.
    /// </summary>
    private Fov Eye(byte team = 0)
    {
        var bot = Soldier("Eye", Vector2.Zero, team);
        var fov = bot.GameObject.AddComponent<Fov>();
        fov.playerTransform = fov.myTransform = bot.Transform;
        fov.myInfo = bot;
        fov.angle = 45;
        fov.radius = 5;
        return fov;
    }

    /// <summary>
    /// The layer and the collider are what the circle query finds. The watching bot is built the
    /// same way, so it turns up in its own query too.
    /// </summary>
    private SoldierAI Soldier(string name, Vector2 at, byte team = 0)
    {
        var go = new GameObject(name) { Layer = GameLayers.Bots, Tag = "Bots" };
        go.Transform.Position = at;
        go.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var bot = go.AddComponent<SoldierAI>();
        bot.myTeam.Value = team;
        return bot;
    }

    private void MoveTo(SoldierAI soldier, Vector2 at)
    {
        soldier.Transform.Position = at;
        // Without this the next query would still find the collider at its old place.
        world.Physics.SyncTransforms();
    }

    /// <summary>
    /// Measures from straight up, with positive angles to the left: 20 degrees at distance 3 gives
    /// about (-1.03, 2.82).
    /// </summary>
    private static Vector2 Off(float degrees, float distance)
    {
        float r = degrees * MathF.PI / 180;
        return new Vector2(-MathF.Sin(r), MathF.Cos(r)) * distance;
    }

    /// <summary>
    /// The cone ends at 22.5 degrees, so 20 is seen on either side and 25 is not.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(-20, true)]
    [InlineData(25, false)]
    [InlineData(180, false)]
    public void The_cone_edge_decides_sight_and_an_unseen_enemy_stays_sensed(float degrees, bool inSight)
    {
        using var _ = world.Enter();
        var fov = Eye();
        var enemy = Soldier("Enemy", Off(degrees, 3));
        fov.FieldOfViewCheck();
        Assert.Equal(inSight, fov.canSeePlayer);
        Assert.Same(enemy.Transform, fov.player);
        // Only a visible enemy turns the bot, 70 % of the way.
        float turned = Fov.AngleBetween(fov.Transform.Up, Off(degrees, 1));
        // Seen at 20 degrees, the bot turns 14 and 6 remain; unseen at 25, it does not turn and
        // all 25 remain. The last argument is the tolerance.
        Assert.Equal(inSight ? MathF.Abs(degrees) * 0.3f : MathF.Abs(degrees), turned, 0.6f);
    }

    [Fact]
    public void A_wall_between_hides_the_enemy_altogether()
    {
        using var _ = world.Enter();
        var fov = Eye();
        Soldier("Enemy", new Vector2(0, 3));
        var wall = new GameObject("Wall") { Layer = GameLayers.Wall };
        // Halfway to the enemy and across the line of sight. Unlike an enemy outside the cone, one
        // behind a wall is not even sensed.
        wall.Transform.Position = new Vector2(0, 1.5f);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(2, 0.3f);
        fov.FieldOfViewCheck();
        Assert.False(fov.canSeePlayer);
        Assert.Null(fov.player);
    }

    [Fact]
    public void Only_the_first_enemy_the_query_returns_is_examined()
    {
        using var _ = world.Enter();
        var fov = Eye();
        Soldier("Behind", new Vector2(0, -2));
        var ahead = Soldier("Ahead", new Vector2(0, 4));
        var order = new Collider2D[8];
        // The order of results is not something to rely on, so the test runs the same query first
        // and takes its expectation from that. If Behind comes first, the bot sees nobody,
        // although Ahead stands in its cone.
        int n = world.Physics.OverlapCircle(Vector2.Zero, 5, fov.targetLayer, order);
        var first = order.Take(n).First(c => c.Transform != fov.Transform).Transform;
        fov.FieldOfViewCheck();
        Assert.Same(first, fov.target);
        Assert.Equal(first == ahead.Transform, fov.canSeePlayer);
        Assert.Same(first, fov.player);
    }

    [Fact]
    public void Team_mates_are_passed_over_and_a_dead_enemy_is_dropped()
    {
        using var _ = world.Enter();
        var fov = Eye(team: 1);
        // The mate is nearer and right in front, yet neither becomes the target nor hides the
        // enemy behind him.
        Soldier("Mate", new Vector2(0, 2), team: 1);
        var enemy = Soldier("Enemy", new Vector2(0, 4), team: 2);
        fov.FieldOfViewCheck();
        Assert.True(fov.canSeePlayer);
        Assert.Same(enemy.Transform, fov.player);

        // Death alone must clear both results; the enemy has not moved.
        enemy.Died.Value = true;
        fov.FieldOfViewCheck();
        Assert.False(fov.canSeePlayer);
        Assert.Null(fov.player);
    }

    [Fact]
    public void Alone_in_its_circle_a_firing_bot_stops_but_a_sensed_enemy_is_kept()
    {
        using var _ = world.Enter();
        var fov = Eye();
        var enemy = Soldier("Enemy", new Vector2(0, 3));
        fov.FieldOfViewCheck();
        Assert.True(fov.canSeePlayer);
        // At distance 20 the enemy is outside the circle of 5, which leaves the bot alone in its
        // query.
        MoveTo(enemy, new Vector2(0, 20));
        fov.FieldOfViewCheck();
        Assert.False(fov.canSeePlayer);
        Assert.Null(fov.player);

        // Now the enemy stands behind, sensed but not seen. When he leaves the circle this time,
        // player keeps him, since only a bot that had its enemy in sight lets go.
        MoveTo(enemy, new Vector2(0, -3));
        fov.FieldOfViewCheck();
        Assert.Same(enemy.Transform, fov.player);
        MoveTo(enemy, new Vector2(0, -20));
        fov.FieldOfViewCheck();
        Assert.Same(enemy.Transform, fov.player);
    }

    [Fact]
    public void The_check_runs_every_three_tenths_of_a_second()
    {
        using var _ = world.Enter();
        var fov = Eye();
        Soldier("Enemy", new Vector2(0, 3));
        world.Step(0.02f);
        // With the step above this makes 14 steps, 0.28 s, just short of the first check; three
        // more reach 0.34 s.
        for (int i = 0; i < 13; i++) world.Step(0.02f);
        Assert.False(fov.canSeePlayer);
        for (int i = 0; i < 3; i++) world.Step(0.02f);
        Assert.True(fov.canSeePlayer);
    }

    [Fact]
    public void A_phase_brings_the_first_check_forward_and_keeps_the_period()
    {
        using var _ = world.Enter();
        var fov = Eye();
        // Half a phase halves the first wait, from 0.3 to 0.15 s: seven steps, 0.14 s, are too
        // few, and ten, 0.20 s, are enough.
        fov.checkPhase = 0.5f;
        var enemy = Soldier("Enemy", new Vector2(0, 3));
        world.Step(0.02f);
        for (int i = 0; i < 6; i++) world.Step(0.02f);
        Assert.False(fov.canSeePlayer);
        for (int i = 0; i < 3; i++) world.Step(0.02f);
        Assert.True(fov.canSeePlayer);

        // Seen at 0.15 s: the next look is at 0.45 s, not sooner.
        MoveTo(enemy, new Vector2(0, 20));
        // Twelve more steps reach 0.44 s, so the old sighting still stands although the enemy is
        // gone; three more reach 0.50 s, past the check at 0.45 s.
        for (int i = 0; i < 12; i++) world.Step(0.02f);
        Assert.True(fov.canSeePlayer);
        for (int i = 0; i < 3; i++) world.Step(0.02f);
        Assert.False(fov.canSeePlayer);
    }
}
