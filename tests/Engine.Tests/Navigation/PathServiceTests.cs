/*
 * Checks the per-world path service, which queues requests and spends a node budget on them in
 * each world step. PathService.Of gives the world's one service; a grid and NodesPerFrame are then
 * set on it, and answers arrive through callbacks during World.Step. A budget of zero answers
 * inside RequestPath instead. The optional owner ties a request to an object, so that a newer
 * request or the owner's destruction can drop it.
 */
using System.Numerics;
using Dunmarrow.Engine.Navigation;

namespace Dunmarrow.Engine.Tests.Navigation;

public class PathServiceTests
{
    private const string Maze =
        """
        S.#.......
        ..#..###..
        ..#..#G#..
        ..#..#.#..
        .....#....
        """;

    private static (World, PathService, Vector2, Vector2) Make(int nodesPerFrame)
    {
        var world = new World();
        var service = PathService.Of(world);
        service.Grid = GridArt.Parse(Maze, 1f, out var start, out var goal);
        service.NodesPerFrame = nodesPerFrame;
        return (world, service, start, goal);
    }

    [Fact]
    public void Requests_are_served_over_frames_within_the_budget()
    {
        var (world, service, start, goal) = Make(nodesPerFrame: 5);
        var expected = new NavPath();
        // A separate finder with default settings gives the reference path and node count, so the
        // service has to search with matching settings.
        new PathFinder(service.Grid!).FindPath(start, goal, expected);
        var got = new List<(int Frame, Vector2[] Points)>();

        // The points are copied inside the callback, so the comparison doesn't rely on the path
        // object staying unchanged afterwards.
        service.RequestPath(start, goal, p => got.Add((world.Time.FrameCount, [.. p.Points])));
        int frames = 0;
        while (got.Count == 0 && frames < 100) { world.Step(0.02f); frames++; }

        Assert.Single(got);
        Assert.Equal(expected.Points, got[0].Points);
        // Adding 4 before dividing by 5 rounds up: 12 nodes would give 16 / 5 = 3 frames. The
        // answer must come in the very frame whose budget completes the search.
        Assert.Equal((expected.ExpandedNodes + 4) / 5, got[0].Frame);
        Assert.Equal(1, service.ServedCount);
    }

    [Fact]
    public void A_newer_request_of_the_same_owner_drops_the_stale_one()
    {
        var (world, service, start, goal) = Make(nodesPerFrame: 5);
        var owner = new object();
        var answers = new List<string>();
        service.RequestPath(start, goal, _ => answers.Add("old"), owner);
        service.RequestPath(start, start + Vector2.UnitX, _ => answers.Add("other"));
        // One step spends 5 nodes on the first request, too few to finish it, so the replacement
        // below hits a search already under way.
        world.Step(0.02f);
        service.RequestPath(start, goal + Vector2.UnitY, p => answers.Add($"new {p.RequestedEnd}"), owner);

        for (int i = 0; i < 30; i++) world.Step(0.02f);

        // The replacement joins the back of the queue, so the ownerless request is answered first.
        // RequestedEnd shows the point asked for, although that cell is a wall.
        Assert.Equal(["other", $"new {goal + Vector2.UnitY}"], answers);
        Assert.Equal(1, service.DroppedCount);
        Assert.Equal(0, service.PendingCount);
    }

    [Fact]
    public void Without_a_budget_a_request_is_answered_inside_the_call()
    {
        var (_, service, start, goal) = Make(nodesPerFrame: 0);
        NavPath? got = null;
        service.RequestPath(start, goal, p => got = p);
        Assert.NotNull(got);
        Assert.Equal(PathStatus.Complete, got.Status);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_queue_goes_on()
    {
        // The map has 50 cells, so 1000 nodes cover both searches in a single step and the second
        // callback must run in the same frame as the throwing one.
        var (world, service, start, goal) = Make(nodesPerFrame: 1000);
        bool second = false;
        service.RequestPath(start, goal, _ => throw new InvalidOperationException("boom"));
        service.RequestPath(start, goal, _ => second = true);

        world.Step(0.02f);

        Assert.True(second);
        Assert.True(world.Log.Contains("boom"));
    }

    [Fact]
    public void Requests_of_a_destroyed_component_are_dropped()
    {
        // The small budget keeps the search unfinished in the first frame, since destruction only
        // takes effect at the end of a frame.
        var (world, service, start, goal) = Make(nodesPerFrame: 5);
        Component owner;
        using (world.Enter()) owner = new GameObject("gone").AddComponent<DestinationFollower>();
        bool answered = false;
        service.RequestPath(start, goal, _ => answered = true, owner);
        using (world.Enter()) GameObject.Destroy(owner.GameObject);

        for (int i = 0; i < 30; i++) world.Step(0.02f);

        Assert.False(answered);
        Assert.Equal(0, service.PendingCount);
    }

    [Fact]
    public void Without_a_grid_paths_run_straight()
    {
        var world = new World();
        var service = PathService.Of(world);
        service.NodesPerFrame = 0;
        NavPath? got = null;
        service.RequestPath(new Vector2(1, 1), new Vector2(4, 5), p => got = p);

        Assert.Equal([new Vector2(1, 1), new Vector2(4, 5)], got!.Points);
        // Asking again must return the existing service and not register a second system in the
        // world.
        Assert.Same(service, PathService.Of(world));
        Assert.Single(world.Systems.OfType<PathService>());
    }
}
