/*
 * Checks how a NavAgent walks, stops, turns and asks for paths. Most tests build the walled Yard
 * through Scene, set a destination and step time with Run or RunUntil, whose callback samples the
 * agent as it goes. Searches are counted by the service's ServedCount, and the RequestedStart and
 * RequestedEnd of the agent's path tell which search it came from. Two tests set repathRate to 100
 * so that the regular timer cannot be the reason for a new search.
 */
using System.Numerics;
using Dunmarrow.Engine.Navigation;

namespace Dunmarrow.Engine.Tests.Navigation;

public class NavAgentTests
{
    // A wall across the middle with a gap at the top; cells of half a unit.
    private const string Yard =
        """
        ................
        ................
        .......##.......
        .......##.......
        .......##.......
        .......##.......
        .......##.......
        .......##.......
        .......##.......
        ................
        """;

    /// <summary>
    /// At half a unit a cell the yard is 8 by 5 units, and its wall covers x from 3.5 to 4.5 and y
    /// from 0.5 to 4. Eroding takes a margin off the free cells so that agents keep clear of the
    /// wall.
    /// </summary>
    private static NavScene Scene()
    {
        var grid = GridArt.Parse(Yard, 0.5f);
        grid.Erode(0.3f);
        return new NavScene(grid);
    }

    [Fact]
    public void Agent_walks_round_the_wall_to_its_destination_and_stops()
    {
        var scene = Scene();
        var agent = scene.Agent(new Vector2(1, 2));
        agent.destination = new Vector2(7, 2);
        var off = new List<Vector2>();
        float fastest = 0, highest = 0;

        // Positions are checked while the agent walks, since the end position alone would not show
        // a corner cut through the wall.
        bool arrived = scene.RunUntil(() => agent.reachedEndOfPath, 10, () =>
        {
            var p = agent.Transform.Position;
            if (!scene.OnWalkableCell(p)) off.Add(p);
            fastest = MathF.Max(fastest, agent.desiredVelocity.Length());
            highest = MathF.Max(highest, p.Y);
        });

        Assert.True(arrived);
        Assert.Empty(off);
        // The lower bound shows that the agent got up to full speed, the upper one that it did not
        // go beyond it but for rounding.
        Assert.InRange(fastest, agent.maxSpeed * 0.99f, agent.maxSpeed * 1.001f);
        Assert.True(Vector2.Distance(agent.Transform.Position, agent.destination) <= agent.endReachedDistance);
        // It went over the wall's top, where the gap is.
        Assert.True(highest > 4.5f);

        var rest = agent.Transform.Position;
        // Another second passes to show that an agent that has arrived neither drifts nor sets off
        // again.
        scene.Run(1);
        Assert.Equal(rest, agent.Transform.Position);
        Assert.Equal(Vector2.Zero, agent.desiredVelocity);
        Assert.True(agent.reachedEndOfPath);
    }

    [Fact]
    public void Holding_the_agent_freezes_it_and_zeroes_its_velocity()
    {
        var scene = Scene();
        var agent = scene.Agent(new Vector2(1, 1));
        agent.destination = new Vector2(3, 1);
        scene.Run(0.2f);
        Assert.NotEqual(Vector2.Zero, agent.desiredVelocity);

        agent.canMove = false;
        // The hold gets a moment to take effect before the place is noted, so the comparison is
        // between two places of a held agent.
        scene.Run(0.02f);
        var held = agent.Transform.Position;
        scene.Run(1);

        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector2.Zero, agent.desiredVelocity);
        // Standing still on the way is not arriving: the destination is still ahead.
        Assert.False(agent.reachedEndOfPath);

        agent.canMove = true;
        // The destination outlives the hold, so the agent goes on without being given it again.
        Assert.True(scene.RunUntil(() => agent.reachedEndOfPath, 3));
    }

    [Fact]
    public void A_destination_moved_by_more_than_a_cell_is_searched_at_once()
    {
        var scene = Scene();
        var agent = scene.Agent(new Vector2(1, 1));
        agent.repathRate = 100;
        agent.destination = new Vector2(3, 1);
        scene.Run(0.1f);
        int served = scene.Service.ServedCount;

        // A move of 0.1 is less than a cell of 0.5, so no search may follow until the timer runs
        // out.
        agent.destination = new Vector2(3.1f, 1);
        scene.Run(0.1f);
        Assert.Equal(served, scene.Service.ServedCount);

        // This move is about 2 units, or four cells, and must bring exactly one search.
        agent.destination = new Vector2(3, 3);
        // Checked before any step: a new destination must not read as reached on the strength of
        // the old path.
        Assert.False(agent.reachedEndOfPath);
        scene.Run(0.1f);
        Assert.Equal(served + 1, scene.Service.ServedCount);
        Assert.Equal(new Vector2(3, 3), agent.path.RequestedEnd);
    }

    [Fact]
    public void Agent_repaths_every_repath_rate_while_it_may_move()
    {
        var scene = Scene();
        var agent = scene.Agent(new Vector2(1, 1));
        agent.repathRate = 0.25f;
        agent.destination = new Vector2(7, 1);

        scene.Run(1.01f);
        // The first search comes at the start and one follows every 0.25 seconds. In 1.01 seconds
        // that makes five, or four if the last falls just outside.
        Assert.InRange(scene.Service.ServedCount, 4, 5);

        agent.canMove = false;
        int held = scene.Service.ServedCount;
        scene.Run(1);
        Assert.Equal(held, scene.Service.ServedCount);
    }

    [Fact]
    public void Teleport_drops_the_path_and_searches_from_the_new_place()
    {
        var scene = Scene();
        var agent = scene.Agent(new Vector2(1, 1));
        agent.destination = new Vector2(3, 1);
        scene.Run(0.1f);

        using (scene.World.Enter()) agent.Teleport(new Vector2(7, 4));
        // Read before the next step, so the teleport itself must drop the path and ask for a new
        // one.
        Assert.False(agent.hasPath);
        Assert.Equal(new Vector2(7, 4), agent.Transform.Position);
        Assert.True(agent.pathPending);

        scene.Run(0.04f);
        Assert.Equal(new Vector2(7, 4), agent.path.RequestedStart);
        // The destination is still (3, 1), on the other side of the wall, so the agent has to find
        // its way back round.
        Assert.True(scene.RunUntil(() => agent.reachedEndOfPath, 5));
    }

    [Fact]
    public void An_outside_jump_is_noticed_and_the_path_searched_again()
    {
        var scene = Scene();
        var agent = scene.Agent(new Vector2(1, 1));
        agent.repathRate = 100;
        agent.destination = new Vector2(3, 1);
        scene.Run(0.1f);

        // The position is set directly and not by Teleport, so the agent has to notice the jump
        // itself. With the timer at 100 seconds, a path that starts at (7, 4) can only come from
        // that.
        agent.Transform.Position = new Vector2(7, 4);
        scene.Run(0.1f);

        Assert.Equal(new Vector2(7, 4), agent.path.RequestedStart);
        Assert.True(scene.RunUntil(() => agent.reachedEndOfPath, 5));
    }

    [Theory]
    [InlineData(1, 0)]   // east: facing right is a turn of -90 degrees
    [InlineData(0, -1)]  // south
    [InlineData(-1, 1)]  // north-west
    public void Body_turns_toward_travel_no_faster_than_its_rotation_speed(float dx, float dy)
    {
        var scene = new NavScene(new NavGrid(new Vector2(-10, -10), 40, 40, 0.5f));
        var agent = scene.Agent(Vector2.Zero);
        agent.rotationSpeed = 180;
        var heading = Vector2.Normalize(new Vector2(dx, dy));
        // Eight units in any direction stay inside the field, which reaches 10 from the start.
        agent.destination = heading * 8;
        float previous = agent.Transform.Rotation;
        float steepest = 0;

        // At 180 degrees a second, 1.5 seconds are enough for 270 degrees, more than the half turn
        // that facing south takes.
        scene.Run(1.5f, () =>
        {
            // DeltaAngle keeps a step across the end of the angle range from counting as nearly a
            // full turn.
            steepest = MathF.Max(steepest, MathF.Abs(NavAgent.DeltaAngle(previous, agent.Transform.Rotation)));
            previous = agent.Transform.Rotation;
        });

        // A dot product above 0.999 means the body is within about 2.6 degrees of the heading.
        Assert.True(Vector2.Dot(agent.Transform.Up, heading) > 0.999f, $"facing {agent.Transform.Up}");
        Assert.True(steepest <= 180 * NavScene.Frame + 1e-3f, $"turned {steepest} degrees in a frame");
    }

    [Fact]
    public void Without_a_destination_the_agent_stays_put()
    {
        var scene = Scene();
        var agent = scene.Agent(new Vector2(1, 1));
        scene.Run(1);
        Assert.Equal(new Vector2(1, 1), agent.Transform.Position);
        // No search was served at all, so an agent without a destination puts no load on the
        // service.
        Assert.Equal(0, scene.Service.ServedCount);
        Assert.False(agent.hasPath);
    }

    [Fact]
    public void Agents_sent_off_together_spread_their_repaths_over_the_period()
    {
        var scene = Scene();
        const int agents = 10;
        for (int i = 0; i < agents; i++)
        {
            var agent = scene.Agent(new Vector2(0.5f + 0.3f * i, 0.5f), $"walker{i}");
            // At 0.05 units a second an agent covers 0.15 units in the 3 seconds, so none arrives
            // and stops asking.
            agent.maxSpeed = 0.05f;
            agent.destination = new Vector2(7.5f, 0.5f);
        }
        var servedPerFrame = new List<int>();
        int before = 0;
        scene.Run(3, () =>
        {
            // ServedCount only gives a total, so the count of a frame is its difference from the
            // frame before.
            servedPerFrame.Add(scene.Service.ServedCount - before);
            before = scene.Service.ServedCount;
        });

        // All are served together first; after that no frame serves more than two, and none stops asking.
        int first = servedPerFrame.FindIndex(n => n > 0);
        Assert.Equal(agents, servedPerFrame[first]);
        var after = servedPerFrame.Skip(first + 1).ToList();
        // Without the spreading, the ten agents would ask again in the same frame each period and
        // the maximum would be 10.
        Assert.InRange(after.Max(), 1, 2);
        // The 50 to 60 searches come to five or six for each agent in the 3 seconds, so the
        // spreading must not slow the repaths down.
        Assert.InRange(after.Sum(), agents * 5, agents * 6);
    }
}
