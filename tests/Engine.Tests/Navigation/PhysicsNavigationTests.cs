/*
 * Joins navigation to physics: grids are sampled from colliders, and agents with real bodies walk
 * on them. Walls must be in the world before NavGridFactory.FromPhysics is called, and the grid
 * must be set on the PathService before agents need paths. From then on World.Step drives the
 * agent, its body and the patrol together. The map tests use the same soldier radius for the grid
 * as for the body, which is what keeps a walker on the grid clear of the walls.
 */
using System.Numerics;
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Tests.Navigation;

public class PhysicsNavigationTests
{
    private const float SoldierRadius = 0.33f;

    [Theory]
    // Cell centres to the right of a unit box whose right face is at x = 1; cells of a quarter unit,
    // agent radius 0.3: clear needs a gap of 0.3 plus half a cell's diagonal (0.177).
    [InlineData(0.875f, true, false)]
    [InlineData(1.125f, true, false)]
    [InlineData(1.375f, false, false)]
    [InlineData(1.625f, false, true)]
    public void Cells_are_blocked_by_colliders_and_walkable_only_with_room_for_the_agent(float x, bool blocked, bool walkable)
    {
        var world = new World();
        var box = new GameObject(world, "box") { Layer = TestLayers.Wall };
        box.Transform.Position = new Vector2(0.5f, 0.5f);
        box.AddComponent<BoxCollider2D>().Size = Vector2.One;
        var pickup = new GameObject(world, "pickup") { Layer = TestLayers.Wall };
        pickup.Transform.Position = new Vector2(-2, 0.5f);
        var trigger = pickup.AddComponent<CircleCollider2D>();
        // The trigger shares the wall layer, so the layer mask alone can't leave it out; the
        // factory has to ignore triggers itself.
        trigger.IsTrigger = true;

        var grid = NavGridFactory.FromPhysics(world.Physics, new Vector2(-3, -1), new Vector2(3, 2), 0.3f, 1 << TestLayers.Wall);

        var cell = grid.CellOf(new Vector2(x, 0.625f));
        // Confirms that x and 0.625 are exact cell centres, because the distances in the cases
        // hold only for centres.
        Assert.Equal(new Vector2(x, 0.625f), grid.CellCentre(cell));
        Assert.Equal(blocked, grid.IsBlocked(cell.X, cell.Y));
        Assert.Equal(walkable, grid.IsWalkable(cell));
        Assert.True(grid.IsWalkable(grid.CellOf(new Vector2(-2, 0.5f))), "a trigger is no obstacle");
        // The world-wide query setting must be the same after the build, or later queries
        // elsewhere would start to miss triggers.
        Assert.True(world.Physics.QueriesHitTriggers);
    }

    [Fact]
    public void Soldier_patrols_the_yard_map_without_ever_touching_a_wall()
    {
        var world = new World();
        var posts = MapColliders.Build(world, "00-yard.json");
        var service = PathService.Of(world);
        // The grid is sampled before the soldier exists, and eroded by the soldier's own radius.
        service.Grid = NavGridFactory.FromPhysics(world.Physics, new Vector2(-13, -13), new Vector2(13, 13), SoldierRadius, MapColliders.Mask);

        var soldier = new GameObject(world, "soldier") { Layer = TestLayers.Bots };
        soldier.Transform.Position = posts[0];
        soldier.AddComponent<CircleCollider2D>().Radius = SoldierRadius;
        var body = soldier.AddComponent<Rigidbody2D>();
        body.FreezeRotation = true;
        var agent = soldier.AddComponent<NavAgent>();
        agent.maxSpeed = 4.5f;
        var patrol = soldier.AddComponent<PatrolRoute>();
        patrol.delay = 0.2f;
        // Posts across the map in an order that makes every leg pass walls: corners, then the centre lines.
        int[] order = [0, 2, 1, 3, 4, 5];
        // Target i is post order[i], so Arrived reports positions in the route, not post numbers.
        // The soldier already stands on target 0, which makes 0 the first visit.
        for (int i = 0; i < order.Length; i++) patrol.SetTarget(i, posts[order[i]]);
        var visits = new List<int>();
        patrol.Arrived += visits.Add;
        var touches = new List<Vector2>();
        float walked = 0;
        var last = soldier.Transform.Position;
        int moving = 0, facing = 0;

        // The limit is 90 simulated seconds at 60 frames each; seven visits are one full round of
        // six targets plus the return to the first.
        for (int frame = 0; frame < 60 * 90 && visits.Count < 7; frame++)
        {
            world.Step(1 / 60f);
            var p = soldier.Transform.Position;
            walked += Vector2.Distance(last, p);
            last = p;
            // The probe is 0.001 smaller than the body, so rounding at bare contact isn't recorded
            // as touching a wall.
            if (world.Physics.OverlapCircle(p, SoldierRadius - 1e-3f, MapColliders.Mask) is not null) touches.Add(p);
            if (agent.desiredVelocity.Length() > 1)
            {
                moving++;
                // A dot product above 0.9 means facing within about 26 degrees of the wanted
                // direction. Only 80 percent of the moving frames need it, which leaves time to
                // turn at corners.
                if (Vector2.Dot(soldier.Transform.Up, Vector2.Normalize(agent.desiredVelocity)) > 0.9f) facing++;
            }
        }

        Assert.Equal([0, 1, 2, 3, 4, 5, 0], visits);
        Assert.Empty(touches);
        Assert.True(walked > 60, $"walked {walked}");
        Assert.True(facing > moving * 0.8f, $"faced the way it walked in {facing} of {moving} frames");
        Assert.True(agent.desiredVelocity.Length() <= agent.maxSpeed + 1e-3f);
        Assert.Equal(0, world.Log.Lines.Count(l => l.Contains("Exception")));
    }

    [Fact]
    public void A_held_body_stops_at_once()
    {
        var world = new World();
        PathService.Of(world).Grid = new NavGrid(new Vector2(-5, -5), 40, 40, 0.25f);
        var go = new GameObject(world, "soldier");
        go.AddComponent<CircleCollider2D>().Radius = SoldierRadius;
        var body = go.AddComponent<Rigidbody2D>();
        var agent = go.AddComponent<NavAgent>();
        agent.destination = new Vector2(4, 0);
        for (int i = 0; i < 30; i++) world.Step(1 / 50f);
        // After 0.6 seconds the body must be at full speed and still on its way, otherwise the
        // stop below would prove nothing.
        Assert.InRange(body.Velocity.X, agent.maxSpeed * 0.99f, agent.maxSpeed * 1.01f);

        agent.canMove = false;
        // One step lets the agent act on canMove before the position is taken; from there the body
        // may not drift.
        world.Step(1 / 50f);
        var held = go.Transform.Position;
        for (int i = 0; i < 30; i++) world.Step(1 / 50f);

        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(Vector2.Zero, agent.desiredVelocity);
        Assert.True(Vector2.Distance(held, go.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData("00-yard.json")]
    [InlineData("01-forest.json")]
    [InlineData("02-compound.json")]
    public void Every_post_of_a_map_stands_on_walkable_ground_and_reaches_every_other(string map)
    {
        var world = new World();
        var posts = MapColliders.Build(world, map);
        var grid = NavGridFactory.FromPhysics(world.Physics, new Vector2(-13, -13), new Vector2(13, 13), SoldierRadius, MapColliders.Mask);
        // With the cap raised to the number of cells, running out of nodes can't be the cause of a
        // Partial result, so a failure here means that a post is cut off.
        var finder = new PathFinder(grid) { MaxExpandedNodes = grid.CellCount };
        var path = new NavPath();

        foreach (var post in posts) Assert.True(grid.IsWalkable(grid.CellOf(post)), $"post {post} is not walkable");
        // Pairs run in both directions and include a post paired with itself, which must also be
        // Complete.
        foreach (var a in posts)
            foreach (var b in posts)
            {
                Assert.Equal(PathStatus.Complete, finder.FindPath(a, b, path));
                Assert.Equal(b, path.End);
                GridArt.AssertPathStaysOnWalkableCells(grid, path);
            }
    }
}
