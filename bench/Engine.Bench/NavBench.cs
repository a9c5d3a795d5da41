/*
 * Measures path finding in two ways: direct searches on a PathFinder, and whole world steps in
 * which agents ask for paths through the world's PathService. Run does both on a generated field,
 * then repeats the direct searches on each map file if the maps folder is found, adding the paths
 * between patrol posts. Fixed random seeds keep the field, the requests and the routes the same
 * from run to run, so results can be compared. Both measurements warm up first and then report
 * three runs, which shows how far the figures settle.
 */
using System.Diagnostics;
using System.Numerics;
using Dunmarrow.Engine.Navigation;

namespace Dunmarrow.Engine.Bench;

/// <summary>
/// Path requests on a 26 x 26 unit field of boxes at quarter-unit cells, and a world of patrolling
/// agents: time and bytes per request and per frame, with the search counters.
/// </summary>
public static class NavBench
{
    private const float Cell = 0.25f;
    private const float AgentRadius = 0.33f;

    public static void Run()
    {
        var grid = BoxField(seed: 7);
        Console.WriteLine($"box field: grid {grid.Width} x {grid.Height}, {grid.WalkableCount()} walkable cells");
        Requests("box field", grid, count: 4000);
        Agents(grid, agents: 11, frames: 6000);

        // Without a maps folder the bench ends normally here, with only the generated field
        // measured.
        if (NavMapLoader.MapsFolder() is not { } folder) return;
        // Sorted, because the file system's own order is not guaranteed and the reports should
        // line up between runs.
        foreach (var file in Directory.GetFiles(folder, "*.json").Order())
        {
            // A new world per map keeps one map's colliders out of the next one's grid.
            var world = new World();
            var posts = NavMapLoader.Build(world, file);
            var sw = Stopwatch.StartNew();
            var map = NavGridFactory.FromPhysics(world.Physics, new Vector2(-13, -13), new Vector2(13, 13), AgentRadius, NavMapLoader.Mask);
            sw.Stop();
            string name = Path.GetFileNameWithoutExtension(file);
            Console.WriteLine($"{name}: grid built from colliders in {sw.Elapsed.TotalMilliseconds:0.0} ms, {map.WalkableCount()} walkable cells");
            Requests(name, map, count: 4000);
            Posts(name, map, posts);
        }
    }

    /// <summary>Every post to every other, as patrols walk them: how many need more than the node cap.</summary>
    private static void Posts(string name, NavGrid grid, List<Vector2> posts)
    {
        // A finder of its own, so the peak printed below comes from these post-to-post searches
        // and not from the random requests.
        var finder = new PathFinder(grid);
        var path = new NavPath();
        int partial = 0, pairs = 0;
        foreach (var a in posts)
            foreach (var b in posts)
            {
                // Both directions are searched, so 5 posts at different places give 20 pairs. The
                // comparison is by position, so two posts at the same point are skipped as well.
                if (a == b) continue;
                pairs++;
                if (finder.FindPath(a, b, path) != PathStatus.Complete) partial++;
            }
        Console.WriteLine($"{name,-22} posts: {partial}/{pairs} post-to-post paths cut short by the cap of {finder.MaxExpandedNodes}, peak expanded {finder.PeakExpandedNodes}");
    }

    /// <summary>An outer wall and scattered boxes and bars, like a map of the game.</summary>
    public static NavGrid BoxField(int seed)
    {
        var random = new Random(seed);
        var boxes = new List<(Vector2 Min, Vector2 Max)>
        {
            (new(-13, 12), new(13, 13)), (new(-13, -13), new(13, -12)),
            (new(-13, -13), new(-12, 13)), (new(12, -13), new(13, 13)),
        };
        // The order of the random draws is part of the field: adding, removing or swapping one
        // changes the boxes after it for the same seed, and the results no longer compare with
        // earlier ones.
        for (int i = 0; i < 24; i++)
        {
            var c = new Vector2(random.NextSingle() * 20 - 10, random.NextSingle() * 20 - 10);
            // Half sizes: about one in three is a bar 0.6 wide and 2 to 6 long, the others are
            // boxes 0.8 to 2.8 on a side. The swap below turns about half of them on their side.
            var half = random.Next(3) == 0 ? new Vector2(0.3f, 1 + random.NextSingle() * 2) : new Vector2(0.4f + random.NextSingle(), 0.4f + random.NextSingle());
            if (random.Next(2) == 0) half = new Vector2(half.Y, half.X);
            boxes.Add((c - half, c + half));
        }
        // The callback answers true for a point inside a box, edges included, which marks it as
        // blocked. 26 units at 0.25 a cell make 104 cells a side.
        var grid = NavGrid.Build(new Vector2(-13, -13), new Vector2(13, 13), Cell, p =>
        {
            foreach (var (min, max) in boxes)
                if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y) return true;
            return false;
        });
        // Widens the blocked area by the agent's radius plus half a cell, 0.33 + 0.125 = 0.455, so
        // that a path along cell centres leaves room for the agent's body.
        grid.Erode(AgentRadius + Cell * 0.5f);
        return grid;
    }

    public static void Requests(string name, NavGrid grid, int count)
    {
        var random = new Random(11);
        // The pairs are drawn once, before the timing, so that each run answers the same requests
        // and the cost of drawing them is not measured.
        var pairs = new (Vector2, Vector2)[count];
        for (int i = 0; i < count; i++) pairs[i] = (RandomWalkable(grid, random), RandomWalkable(grid, random));
        var finder = new PathFinder(grid);
        var path = new NavPath();
        // Warm-up grows the path buffer to its longest and lets the JIT settle.
        foreach (var (a, b) in pairs) finder.FindPath(a, b, path);

        for (int run = 0; run < 3; run++)
        {
            int partial = 0;
            long expanded = 0;
            int peak = 0;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            foreach (var (a, b) in pairs)
            {
                // Any status but Complete counts as partial. The path object is reused for each
                // request, so its buffer is not allocated anew.
                if (finder.FindPath(a, b, path) != PathStatus.Complete) partial++;
                expanded += finder.LastExpandedNodes;
                peak = Math.Max(peak, finder.LastExpandedNodes);
            }
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine(
                $"{name,-22} run {run + 1}: {sw.Elapsed.TotalMicroseconds / count,7:0.0} µs/request {(double)bytes / count,6:0.0} B/request " +
                $"expanded avg {expanded / (double)count,6:0} max {peak,5} (cap {finder.MaxExpandedNodes}), partial {partial}/{count}");
        }
    }

    public static void Agents(NavGrid grid, int agents, int frames)
    {
        var world = new World();
        var random = new Random(5);
        // The grid is set before the agents exist, so it is in place when the first step runs.
        PathService.Of(world).Grid = grid;
        using (world.Enter())
        {
            for (int i = 0; i < agents; i++)
            {
                var go = new GameObject($"bot{i}");
                go.Transform.Position = RandomWalkable(grid, random);
                var agent = go.AddComponent<NavAgent>();
                agent.maxSpeed = 4;
                var patrol = go.AddComponent<PatrolRoute>();
                for (int k = 0; k < PatrolRoute.SlotCount; k++) patrol.SetTarget(k, RandomWalkable(grid, random));
            }
        }
        const float dt = 1 / 60f;
        // Ten seconds of match time, so the agents are under way and the buffers have grown before
        // the count starts.
        for (int i = 0; i < 600; i++) world.Step(dt);
        for (int run = 0; run < 3; run++)
        {
            // The runs carry on in the same world, so the count of paths served so far is taken
            // off at the end to leave this run's share.
            int served = PathService.Of(world).ServedCount;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) world.Step(dt);
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var finder = PathService.Of(world).Finder!;
            Console.WriteLine(
                $"{agents} patrolling agents  run {run + 1}: {sw.Elapsed.TotalMicroseconds / frames,7:0.0} µs/frame {(double)bytes / frames,6:0.0} B/frame " +
                $"{PathService.Of(world).ServedCount - served} paths, peak expanded {finder.PeakExpandedNodes}");
        }
    }

    private static Vector2 RandomWalkable(NavGrid grid, Random random)
    {
        // Draws cells until one is walkable, so the grid must have at least one or the loop does
        // not end.
        while (true)
        {
            int x = random.Next(grid.Width), y = random.Next(grid.Height);
            // The offset is at most 0.45 of a cell each way, 0.1125 at quarter-unit cells, which
            // keeps the point inside the chosen cell and off its edges.
            if (grid.IsWalkable(x, y)) return grid.CellCentre(x, y) + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * grid.CellSize * 0.9f;
        }
    }
}
