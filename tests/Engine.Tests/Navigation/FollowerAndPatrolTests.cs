/*
 * Runs agents over an open field to check two components that choose an agent's destination:
 * DestinationFollower goes after a Transform, and PatrolRoute walks numbered slots in a circle and
 * raises Arrived at each. Each test makes its own scene, puts one of the components on an agent
 * and steps the scene with Run or RunUntil. Their callbacks move the target or sample the agent
 * while time passes. Game objects made here are created and destroyed inside a World.Enter scope.
 */
using System.Numerics;
using Dunmarrow.Engine.Navigation;

namespace Dunmarrow.Engine.Tests.Navigation;

public class FollowerAndPatrolTests
{
    /// <summary>
    /// 40 by 40 cells of half a unit from (-10, -10), so the field reaches to (10, 10) and has no
    /// blocked cell.
    /// </summary>
    private static NavScene OpenField() => new(new NavGrid(new Vector2(-10, -10), 40, 40, 0.5f));

    [Fact]
    public void Follower_tracks_a_moving_target_and_keeps_the_last_goal_when_it_is_cleared()
    {
        var scene = OpenField();
        var agent = scene.Agent(new Vector2(-8, -8));
        agent.maxSpeed = 5;
        var follower = scene.Add<DestinationFollower>(agent);
        Transform target;
        using (scene.World.Enter()) target = new GameObject("enemy").Transform;
        target.Position = new Vector2(-4, 4);
        follower.target = target;

        // The target walks east slower than the agent; the agent closes in and stays close.
        float worst = 0;
        // In 8 seconds at 1.5 units a second the target goes 12 units, from x = -4 to 8, and stays
        // on the field.
        scene.Run(8, () =>
        {
            target.Position += new Vector2(1.5f * NavScene.Frame, 0);
            // The first six seconds are left out because the agent starts over 12 units away and
            // is still catching up.
            if (scene.World.Time.GameTime > 6) worst = MathF.Max(worst, Vector2.Distance(agent.Transform.Position, target.Position));
        });
        Assert.InRange(worst, 0, 1f);
        Assert.True(Vector2.Distance(target.Position, agent.destination) < 0.05f);

        var lastGoal = agent.destination;
        // The target moves on after it is cleared, so a follower that still read it would show a
        // changed destination.
        follower.target = null;
        target.Position = new Vector2(-5, 5);
        Assert.True(scene.RunUntil(() => agent.reachedEndOfPath, 3));
        Assert.Equal(lastGoal, agent.destination);
        Assert.True(Vector2.Distance(agent.Transform.Position, lastGoal) <= agent.endReachedDistance, $"{agent.Transform.Position} {lastGoal} {agent.path.RequestedEnd} {agent.path.End} {agent.path.Status}");
    }

    [Fact]
    public void Follower_lets_go_of_a_destroyed_target()
    {
        var scene = OpenField();
        var agent = scene.Agent(Vector2.Zero);
        var follower = scene.Add<DestinationFollower>(agent);
        GameObject enemy;
        using (scene.World.Enter()) enemy = new GameObject("enemy");
        enemy.Transform.Position = new Vector2(3, 0);
        follower.target = enemy.Transform;
        // The follower needs a few frames to pass the enemy's place on to the agent before the
        // enemy goes.
        scene.Run(0.1f);

        using (scene.World.Enter()) GameObject.Destroy(enemy);
        scene.Run(0.1f);

        // The follower clears the field itself once the target is destroyed, and the agent keeps
        // the last place it was given.
        Assert.Null(follower.target);
        Assert.Equal(new Vector2(3, 0), agent.destination);
    }

    /// <summary>
    /// The index is the slot number, so there must be at least PatrolRoute.SlotCount entries.
    /// </summary>
    private static readonly Vector2[] Posts =
    [
        new(-6, -6), new(6, -6), new(6, 6), new(-6, 6), new(0, 0), new(-6, 0),
    ];

    [Fact]
    public void Patrol_visits_its_six_points_in_order_waits_at_each_and_starts_over()
    {
        var scene = OpenField();
        var agent = scene.Agent(new Vector2(-6, -5));
        agent.maxSpeed = 5;
        var patrol = scene.Add<PatrolRoute>(agent);
        patrol.delay = 0.5f;
        for (int i = 0; i < PatrolRoute.SlotCount; i++) patrol.SetTarget(i, Posts[i]);
        var visits = new List<(int Slot, float Time, Vector2 At)>();
        patrol.Arrived += i => visits.Add((i, scene.World.Time.GameTime, agent.Transform.Position));
        var departures = new List<float>();
        bool wasMoving = false;

        // Eight arrivals are one full round of six and two more, which shows the return to slot 0.
        // The run ends after 60 seconds if they do not come.
        scene.RunUntil(() => visits.Count == 8, 60, () =>
        {
            bool moving = agent.desiredVelocity != Vector2.Zero;
            // A departure is the frame in which the wanted velocity changes from zero to something
            // else.
            if (moving && !wasMoving) departures.Add(scene.World.Time.GameTime);
            wasMoving = moving;
        });

        Assert.Equal([0, 1, 2, 3, 4, 5, 0, 1], visits.Select(v => v.Slot));
        Assert.All(visits, v => Assert.True(Vector2.Distance(v.At, Posts[v.Slot]) <= agent.endReachedDistance));
        // Each leg after an arrival starts only once the wait is over.
        foreach (var (_, arrived, _) in visits.Take(7))
        {
            float left = departures.First(t => t > arrived);
            Assert.True(left - arrived >= patrol.delay - 1e-3f, $"left {left - arrived:0.000} s after arriving");
        }
    }

    [Fact]
    public void Patrol_skips_empty_slots_and_follows_moving_ones()
    {
        var scene = OpenField();
        var agent = scene.Agent(new Vector2(-6, -5));
        agent.maxSpeed = 5;
        var patrol = scene.Add<PatrolRoute>(agent);
        patrol.delay = 0;
        Transform flag;
        using (scene.World.Enter()) flag = new GameObject("flag").Transform;
        flag.Position = new Vector2(6, 6);
        patrol.SetTarget(0, Posts[0]);
        patrol.SetTarget(2, flag);
        // Written straight into the array, which must count the same as a call of SetTarget.
        patrol.targets[3] = Posts[3];
        patrol.SetTarget(5, Posts[5]);
        // Null empties a slot that was filled. Slots 1 and 4 were left unset, so the round is 0,
        // 2, 3 and then 0 again.
        patrol.SetTarget(5, (Transform?)null);
        var visits = new List<(int Slot, Vector2 At)>();
        patrol.Arrived += i => visits.Add((i, agent.Transform.Position));

        scene.RunUntil(() => visits.Count == 4, 40);

        Assert.Equal([0, 2, 3, 0], visits.Select(v => v.Slot));
        Assert.True(Vector2.Distance(visits[1].At, flag.Position) <= agent.endReachedDistance);
        Assert.False(patrol.HasTarget(1));
        Assert.False(patrol.HasTarget(5));
    }

    [Fact]
    public void Patrol_with_every_slot_empty_leaves_the_agent_alone()
    {
        var scene = OpenField();
        var agent = scene.Agent(new Vector2(1, 1));
        var patrol = scene.Add<PatrolRoute>(agent);
        scene.Run(0.5f);
        // -1 means that no slot is chosen; the patrol then gives the agent no destination at all.
        Assert.Equal(-1, patrol.currentIndex);
        Assert.False(agent.hasDestination);
        // The slots run from 0 to 5, so 6 is the first number out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => patrol.SetTarget(6, Vector2.Zero));
    }
}
