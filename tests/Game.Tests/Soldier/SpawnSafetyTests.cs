/*
 * Checks that spawn points keep clear of living enemies, first through SpawnSafety.EnemyNear and
 * then through the searches players and bots use to respawn. The helpers build bare soldiers with
 * a layer, a collider, a team and a life state. Objects must be made inside the entered world, and
 * SyncTransforms has to follow their placing before a search, so that physics sees them where they
 * stand.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.Player;

namespace Dunmarrow.Game.Tests.Soldier;

/// <summary>Spawn points keep 3 m from living enemies, and the search still ends after 150 draws.</summary>
public sealed class SpawnSafetyTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no soldiers are left over from another; the
    /// fixed seed keeps the random draws repeatable.
    /// </summary>
    private readonly World world = new(new WorldOptions { Seed = 3 });
    /// <summary>
    /// Passed to EnemyNear as room for the colliders it finds.
    /// </summary>
    private readonly Collider2D[] buffer = new Collider2D[30];

    /// <summary>
    /// The layer and the collider let the physics query find the bot; team and Died decide whether
    /// it counts as an enemy.
    /// </summary>
    private static SoldierAI Bot(Vector2 at, byte team = 0, bool dead = false)
    {
        var go = new GameObject("Bot") { Layer = GameLayers.Bots };
        go.Transform.Position = at;
        go.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var bot = go.AddComponent<SoldierAI>();
        bot.myTeam.Value = team;
        bot.Died.Value = dead;
        return bot;
    }

    /// <summary>
    /// The human counterpart of Bot, on the player layer, with team and death held by its Health
    /// component.
    /// </summary>
    private static Health.Health Human(Vector2 at, byte team = 0, bool dead = false)
    {
        var go = new GameObject("Player") { Layer = GameLayers.Player };
        go.Transform.Position = at;
        go.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var health = go.AddComponent<Health.Health>();
        health.myTeam.Value = team;
        health.IsDead.Value = dead;
        return health;
    }

    /// <summary>
    /// Team 0 against team 0 means no teams, so the other is an enemy. Equal teams of 1 or 2 are
    /// mates and do no harm even at 1 m, while 1 against 2 are enemies. A dead soldier never blocks
    /// a point.
    /// </summary>
    [Theory]
    [InlineData(true, 2.5f, 0, 0, false, true)]
    [InlineData(true, 3.5f, 0, 0, false, false)]
    [InlineData(true, 1f, 0, 0, true, false)]
    [InlineData(true, 1f, 1, 1, false, false)]
    [InlineData(true, 1f, 1, 2, false, true)]
    [InlineData(false, 2.5f, 0, 0, false, true)]
    [InlineData(false, 1f, 2, 2, false, false)]
    [InlineData(false, 1f, 0, 0, true, false)]
    public void Only_a_living_enemy_within_3_m_makes_a_point_unsafe(bool isBot, float distance, byte myTeam, byte theirTeam, bool dead, bool near)
    {
        using var _ = world.Enter();
        if (isBot) Bot(new Vector2(distance, 0), theirTeam, dead);
        else Human(new Vector2(distance, 0), theirTeam, dead);
        var self = new GameObject("Self");
        world.Physics.SyncTransforms();
        Assert.Equal(near, SpawnSafety.EnemyNear(Vector2.Zero, self, myTeam, buffer));
    }

    [Fact]
    public void The_soldier_itself_does_not_count()
    {
        using var _ = world.Enter();
        // The bot stands exactly on the point asked about and has no team, so it would count as an
        // enemy if it were not left out as the searcher.
        var self = Bot(Vector2.Zero);
        world.Physics.SyncTransforms();
        Assert.False(SpawnSafety.EnemyNear(Vector2.Zero, self.GameObject, 0, buffer));
    }

    [Fact]
    public void A_player_respawns_away_from_an_enemy_and_takes_the_150th_draw_when_enemies_cover_the_map()
    {
        using var _ = world.Enter();
        // The player starts far outside the square that is searched, so his own place has no
        // bearing on the draws.
        var player = Human(new Vector2(20, 20));
        var movement = player.GameObject.AddComponent<PlayerMovement>();
        // A range of 4 draws x and y between -4 and 4.
        movement.positionRangex = movement.positionRangey = 4;
        Bot(new Vector2(-2, 0));
        world.Physics.SyncTransforms();
        // The draws are random, so twenty are tried; a single good one could be luck.
        for (int i = 0; i < 20; i++)
            Assert.True(Vector2.Distance(movement.RandomFreePoint(), new Vector2(-2, 0)) > SpawnSafety.EnemyRadius);

        // Enemies everywhere: the search still answers, inside the square.
        foreach (var x in new[] { -4f, 0f, 4f })
            foreach (var y in new[] { -4f, 0f, 4f }) Bot(new Vector2(x, y));
        // The nine bots stand 4 m apart, so no point of the square is more than about 2.83 m from
        // one of them. That is under the 3 m radius, so each draw is refused and the last has to
        // be taken.
        world.Physics.SyncTransforms();
        var forced = movement.RandomFreePoint();
        Assert.InRange(forced.X, -4, 4);
        Assert.InRange(forced.Y, -4, 4);
    }

    [Fact]
    public void A_bot_respawns_away_from_an_enemy()
    {
        using var _ = world.Enter();
        var bot = Bot(new Vector2(20, 20));
        // The enemy at (2, 1) stands inside this square, so part of it is off limits and part
        // remains free.
        bot.positionRangex = bot.positionRangey = 4;
        var enemy = Human(new Vector2(2, 1));
        world.Physics.SyncTransforms();
        for (int i = 0; i < 20; i++)
        {
            // Unlike the player's search, this one moves the bot itself, so the result is read
            // from its transform.
            bot.GetNewPosition();
            Assert.True(Vector2.Distance(bot.Transform.Position, new Vector2(2, 1)) > SpawnSafety.EnemyRadius);
            // The bot has just moved, so its collider is brought along before the next search.
            world.Physics.SyncTransforms();
        }
    }
}
