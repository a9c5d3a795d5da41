/*
 * Checks the navigation grid alone: eroding walkable ground around blocked cells, building from a
 * predicate, mapping points to cells, sight lines and the nearest-walkable search. Grids are made
 * directly with unit cells, sampled from a predicate, or drawn as text whose last row is y = 0.
 * Blocked and walkable are separate states here: a cell can be closed to walkers by erosion and
 * still not count as blocked.
 */
using System.Numerics;
using Dunmarrow.Engine.Navigation;

namespace Dunmarrow.Engine.Tests.Navigation;

public class NavGridTests
{
    [Theory]
    // radius, is the side neighbour walkable, is the diagonal neighbour walkable
    [InlineData(0f, true, true)]
    [InlineData(0.45f, true, true)]
    [InlineData(0.6f, false, true)]
    [InlineData(0.8f, false, false)]
    public void Erosion_closes_cells_whose_centre_is_nearer_than_the_radius_to_a_blocked_cell(float radius, bool side, bool diagonal)
    {
        // The distance runs from a cell's centre to the edge of the blocked cell, not to its
        // centre: 0.5 for the side neighbour and about 0.707 for the diagonal one. Radius 0.6 lies
        // between the two and closes the side only; 0.8 exceeds both.
        var grid = new NavGrid(Vector2.Zero, 5, 5, 1f);
        grid.SetBlocked(2, 2, true);

        grid.Erode(radius);

        Assert.False(grid.IsWalkable(2, 2));
        Assert.Equal(side, grid.IsWalkable(3, 2));
        Assert.Equal(side, grid.IsWalkable(2, 1));
        Assert.Equal(diagonal, grid.IsWalkable(3, 3));
        Assert.True(grid.IsWalkable(0, 0));
        Assert.True(grid.IsBlocked(2, 2));
        Assert.False(grid.IsBlocked(3, 2));
    }

    [Fact]
    public void Building_from_a_predicate_covers_the_rectangle_with_whole_cells()
    {
        // Height is 2.1 / 0.5 = 4.2, rounded up to 5 rows so the top strip is covered. Column 4
        // spans x 0 to 0.5, the band the predicate blocks.
        var grid = NavGrid.Build(new Vector2(-2, -1), new Vector2(2, 1.1f), 0.5f, p => p.X > 0 && p.X < 0.5f);

        Assert.Equal(8, grid.Width);
        Assert.Equal(5, grid.Height);
        Assert.Equal(new Vector2(-2, -1), grid.Origin);
        for (int y = 0; y < grid.Height; y++)
        {
            Assert.True(grid.IsBlocked(4, y));
            Assert.False(grid.IsBlocked(3, y));
        }
        Assert.Equal(new GridCell(4, 2), grid.CellOf(new Vector2(0.2f, 0.3f)));
        // Points off the grid clamp to the border cell, and a NaN coordinate ends up at index 0
        // instead of giving an invalid cell.
        Assert.Equal(new GridCell(7, 4), grid.CellOf(new Vector2(99, 99)));
        Assert.Equal(new GridCell(0, 0), grid.CellOf(new Vector2(float.NaN, -5)));
    }

    public static TheoryData<Vector2, Vector2, bool> Sightlines => new()
    {
        { new(0.5f, 0.5f), new(5.5f, 0.5f), true },   // along the open bottom row
        { new(0.5f, 2.5f), new(5.5f, 2.5f), false },  // through the wall
        { new(1.5f, 0.5f), new(3.5f, 4.5f), false },  // steep line through the wall
        { new(0.5f, 4.5f), new(1.5f, 3.5f), true },   // diagonal through a corner of open cells
        { new(1.5f, 1.5f), new(2.5f, 0.5f), true },   // grazes no closed cell
        { new(1.5f, 1.5f), new(3.5f, 3.5f), false },  // corner of the wall's lowest cell lies on the line
        { new(-0.5f, 0.5f), new(1.5f, 0.5f), false }, // starts off the grid
    };

    [Theory]
    [MemberData(nameof(Sightlines))]
    public void Line_of_sight_needs_every_cell_on_the_segment_walkable(Vector2 a, Vector2 b, bool clear)
    {
        var grid = GridArt.Parse(
            """
            ..#...
            ..#...
            ..#...
            ......
            ......
            """);
        grid.SetBlocked(2, 2, true);

        Assert.Equal(clear, grid.HasLineOfSight(a, b));
        // Sight must not depend on direction, so the same segment is walked from both ends.
        Assert.Equal(clear, grid.HasLineOfSight(b, a));
    }

    [Theory]
    [InlineData(1.4f, 2.5f, 0.5f, 2.5f)]
    [InlineData(3.6f, 2.5f, 4.5f, 2.5f)]
    [InlineData(2.5f, 3.9f, 2.5f, 4.5f)]
    [InlineData(0.2f, 0.2f, 0.5f, 0.5f)]
    [InlineData(2.6f, -3f, 2.5f, 0.5f)]
    public void Nearest_walkable_cell_is_the_one_with_the_closest_centre(float px, float py, float cx, float cy)
    {
        // The closed block covers x 1 to 3 and y 1 to 3. From (1.4, 2.5) the left column's centre
        // is 0.9 away and the row above is 2 away, so the left one wins.
        var grid = GridArt.Parse(
            """
            ......
            ......
            .###..
            .###..
            .###..
            ......
            """);

        Assert.True(grid.TryFindNearestWalkable(new Vector2(px, py), out var cell));
        Assert.Equal(new Vector2(cx, cy), grid.CellCentre(cell));
    }

    [Fact]
    public void Nearest_walkable_search_stops_at_its_reach()
    {
        var grid = new NavGrid(Vector2.Zero, 9, 9, 1f);
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 9; x++)
                if (x != 0 || y != 0) grid.SetBlocked(x, y, true);

        // The one open cell is 8√2, about 11.3, from the query point: beyond a reach of 3, within
        // the default reach.
        Assert.False(grid.TryFindNearestWalkable(new Vector2(8.5f, 8.5f), out _, maxDistance: 3));
        Assert.True(grid.TryFindNearestWalkable(new Vector2(8.5f, 8.5f), out var far));
        Assert.Equal(new GridCell(0, 0), far);
    }
}
