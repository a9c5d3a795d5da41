/*
 * Runs the path finder over small drawn maps and one large grid, and checks the status, the end
 * points, the corner count and the number of expanded nodes. A search either goes through FindPath
 * in one call or through Begin, repeated Continue calls and Finish; both must give the same path.
 * When the goal can't be reached, or the node cap stops the search, the result is Partial and
 * still holds a usable path. The caller owns the NavPath that gets filled, and a finder can be
 * reused for further searches.
 */
using System.Numerics;
using Dunmarrow.Engine.Navigation;

namespace Dunmarrow.Engine.Tests.Navigation;

public class PathFinderTests
{
    /// <summary>
    /// Each row holds a map and the largest number of path points allowed after smoothing, both
    /// ends included.
    /// </summary>
    public static TheoryData<string, int> WalledMaps => new()
    {
        {
            """
            ..........
            ....#.....
            .S..#..G..
            ....#.....
            ..........
            """, 3
        },
        {
            // A cup open at the top: the path climbs out and over.
            """
            ............
            ............
            ..#......#..
            ..#..S...#..
            ..#......#..
            ..########..
            ............
            .....G......
            """, 6
        },
        {
            """
            S.#.......
            ..#..###..
            ..#..#G#..
            ..#..#.#..
            .....#....
            """, 8
        },
    };

    [Theory]
    [MemberData(nameof(WalledMaps))]
    public void Path_goes_around_walls_without_entering_a_closed_cell(string art, int maxCorners)
    {
        var grid = GridArt.Parse(art, 1f, out var start, out var goal);
        var path = new NavPath();

        var status = new PathFinder(grid).FindPath(start, goal, path);

        Assert.Equal(PathStatus.Complete, status);
        Assert.Equal(start, path[0]);
        Assert.Equal(goal, path.End);
        // The lower bound is 2 because start and goal are different points; the upper bound fails
        // if smoothing leaves needless corners.
        Assert.InRange(path.Count, 2, maxCorners);
        GridArt.AssertPathStaysOnWalkableCells(grid, path);
    }

    [Fact]
    public void Smoothing_shortens_the_cell_chain_and_keeps_its_ends()
    {
        var grid = GridArt.Parse((string)WalledMaps.First()[0], 1f, out var start, out var goal);
        var raw = new NavPath();
        var smooth = new NavPath();
        // One finder serves both searches, so the setting has to be read per search and not only
        // at construction.
        var finder = new PathFinder(grid) { SmoothPaths = false };
        finder.FindPath(start, goal, raw);
        finder.SmoothPaths = true;
        finder.FindPath(start, goal, smooth);

        // Fewer points alone would not prove a shorter route, since dropping points on a straight
        // run leaves the length unchanged. Both length and count must fall.
        Assert.True(smooth.Length() < raw.Length(), $"{smooth.Length()} vs {raw.Length()}");
        Assert.True(smooth.Count < raw.Count);
        Assert.Equal(raw[0], smooth[0]);
        Assert.Equal(raw.End, smooth.End);
        GridArt.AssertPathStaysOnWalkableCells(grid, raw);
    }

    [Fact]
    public void Diagonal_steps_never_cut_a_closed_corner()
    {
        // The only gap is between two cells that touch at a corner: no way through.
        var pinched = GridArt.Parse(
            """
            ..#G
            ..#.
            .S#.
            ####
            """, 1f, out var s1, out var g1);
        var path = new NavPath();
        Assert.Equal(PathStatus.Partial, new PathFinder(pinched).FindPath(s1, g1, path));

        var corner = GridArt.Parse(
            """
            ...G
            .##.
            S...
            """, 1f, out var s2, out var g2);
        // Smoothing is off so that neighbouring path points are neighbouring cells; a smoothed leg
        // may span many cells and the corner test below would not fit it.
        var finder = new PathFinder(corner) { SmoothPaths = false };
        Assert.Equal(PathStatus.Complete, finder.FindPath(s2, g2, path));
        for (int i = 1; i < path.Count; i++)
        {
            var a = corner.CellOf(path[i - 1]);
            var b = corner.CellOf(path[i]);
            // A step that changes both X and Y is diagonal. The two cells beside it, (b.X, a.Y)
            // and (a.X, b.Y), must both be open, or a walker would clip a closed corner.
            if (a.X != b.X && a.Y != b.Y)
                Assert.True(corner.IsWalkable(b.X, a.Y) && corner.IsWalkable(a.X, b.Y), $"step {a} -> {b} cuts a corner");
        }
    }

    [Fact]
    public void Walled_in_goal_gives_a_partial_path_to_the_nearest_reached_cell()
    {
        var grid = GridArt.Parse(
            """
            .........
            .S...###.
            .....#G#.
            .....###.
            .........
            """, 1f, out var start, out var goal);
        var path = new NavPath();
        var finder = new PathFinder(grid);

        var status = finder.FindPath(start, goal, path);

        Assert.Equal(PathStatus.Partial, status);
        Assert.True(path.Found);
        // Every free cell outside the box is reached; the nearest to the goal touch the box's sides.
        Assert.Equal(goal + new Vector2(-2, 0), path.End);
        // The map has 45 cells and 8 are closed, leaving 37 walkable. The goal is one of those but
        // lies inside the box, so the search expands the other 36 before it gives up.
        Assert.Equal(grid.WalkableCount() - 1, finder.LastExpandedNodes);
        GridArt.AssertPathStaysOnWalkableCells(grid, path);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(50, false)]
    [InlineData(400, false)]
    [InlineData(2000, true)]
    public void Node_cap_is_honoured_and_the_path_heads_for_the_goal(int cap, bool walledIn)
    {
        var grid = new NavGrid(Vector2.Zero, 100, 100, 0.25f);
        // The wall leaves a gap only in rows 0 to 9 while start and goal sit in row 90, so the way
        // round is long and the caps up to 400 run out before it is found.
        for (int y = 10; y < 100; y++) grid.SetBlocked(50, y, true);
        // The closed ring around cell (60, 90) makes the goal unreachable, so even a cap of 2000
        // must be used up to the last node.
        if (walledIn)
            for (int d = -1; d <= 1; d++)
            {
                grid.SetBlocked(59 + d, 89, true);
                grid.SetBlocked(59 + d, 91, true);
                grid.SetBlocked(59, 90 + d, true);
                grid.SetBlocked(61, 90 + d, true);
            }
        var finder = new PathFinder(grid) { MaxExpandedNodes = cap };
        var path = new NavPath();
        var start = grid.CellCentre(40, 90);
        var goal = grid.CellCentre(60, 90);

        var status = finder.FindPath(start, goal, path);

        Assert.Equal(PathStatus.Partial, status);
        Assert.Equal(cap, finder.LastExpandedNodes);
        Assert.Equal(cap, path.ExpandedNodes);
        // The path may end where it began, as with a cap of 1, but it must not end farther from
        // the goal than the start.
        Assert.True(Vector2.Distance(path.End, goal) <= Vector2.Distance(start, goal));
        GridArt.AssertPathStaysOnWalkableCells(grid, path);
    }

    public static TheoryData<Vector2, Vector2, Vector2, Vector2> InsideWalls => new()
    {
        // start in the wall's left half, goal in its right half
        { new(4.2f, 2.5f), new(5.8f, 2.5f), new(3.5f, 2.5f), new(6.5f, 2.5f) },
        // both outside the grid: pulled onto the nearest edge cells
        { new(-3f, 0.5f), new(12f, 4.5f), new(0.5f, 0.5f), new(9.5f, 4.5f) },
    };

    [Theory]
    [MemberData(nameof(InsideWalls))]
    public void Start_and_end_inside_walls_snap_to_the_nearest_walkable_cells(Vector2 start, Vector2 end, Vector2 snappedStart, Vector2 snappedEnd)
    {
        var grid = GridArt.Parse(
            """
            ..........
            ....##....
            ....##....
            ....##....
            ..........
            """);
        var path = new NavPath();

        Assert.Equal(PathStatus.Complete, new PathFinder(grid).FindPath(start, end, path));

        // The path begins at the centre of the snapped cell, 0.7 to the left of a start at x =
        // 4.2, while RequestedStart keeps the point the caller passed.
        Assert.Equal(snappedStart, path[0]);
        Assert.Equal(snappedEnd, path.End);
        Assert.Equal(start, path.RequestedStart);
        GridArt.AssertPathStaysOnWalkableCells(grid, path);
    }

    [Fact]
    public void A_grid_with_no_walkable_cell_fails()
    {
        var grid = GridArt.Parse("##\n##");
        var path = new NavPath();
        Assert.Equal(PathStatus.Failed, new PathFinder(grid).FindPath(new(0.5f, 0.5f), new(1.5f, 1.5f), path));
        // With no cell to snap to there is no path at all: this is Failed with zero points, unlike
        // Partial, which still carries a path.
        Assert.False(path.Found);
        Assert.Equal(0, path.Count);
    }

    [Fact]
    public void A_search_in_slices_finds_the_same_path_as_one_at_once()
    {
        var grid = GridArt.Parse((string)WalledMaps.Skip(2).First()[0], 0.5f, out var start, out var goal);
        var once = new NavPath();
        var sliced = new NavPath();
        var finder = new PathFinder(grid);
        // The whole search runs first on the same finder, so the sliced one also shows that Begin
        // clears what the earlier search left behind.
        finder.FindPath(start, goal, once);

        finder.Begin(start, goal);
        int slices = 0;
        while (true)
        {
            // Continue counts the budget down by reference and returns true when the search is
            // over. If it returns false, the budget must be fully spent; leftover nodes would mean
            // that it stopped early.
            int budget = 3;
            slices++;
            if (finder.Continue(ref budget)) break;
            Assert.Equal(0, budget);
        }
        finder.Finish(sliced);

        Assert.True(slices > 1);
        Assert.Equal(once.Points, sliced.Points);
        Assert.Equal(once.ExpandedNodes, sliced.ExpandedNodes);
    }

    [Fact]
    public void Counters_track_the_last_and_largest_search()
    {
        var grid = GridArt.Parse((string)WalledMaps.First()[0], 1f, out var start, out var goal);
        var finder = new PathFinder(grid);
        var path = new NavPath();
        finder.FindPath(start, goal, path);
        int big = finder.LastExpandedNodes;
        // The goal is the cell right above the start, so only two nodes are expanded. The last
        // count drops to 2 while the peak keeps the larger first search.
        finder.FindPath(start, start + Vector2.UnitY, path);

        Assert.Equal(2, finder.LastExpandedNodes);
        Assert.Equal(big, finder.PeakExpandedNodes);
        Assert.Equal(2, finder.SearchCount);
    }
}
