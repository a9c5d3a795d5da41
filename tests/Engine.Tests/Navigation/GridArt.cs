using System.Numerics;
using Dunmarrow.Engine.Navigation;

namespace Dunmarrow.Engine.Tests.Navigation;

/// <summary>
/// Grids drawn as text, top row first: '#' a blocked cell, anything else free; 'S' and 'G' mark the
/// start and goal. Cells are one unit wide with the lower-left corner at the origin.
/// </summary>
internal static class GridArt
{
    public static NavGrid Parse(string art, float cellSize = 1f) => Parse(art, cellSize, out _, out _);

    public static NavGrid Parse(string art, float cellSize, out Vector2 start, out Vector2 goal)
    {
        var rows = art.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var grid = new NavGrid(Vector2.Zero, rows[0].Length, rows.Length, cellSize);
        start = goal = new Vector2(float.NaN);
        for (int r = 0; r < rows.Length; r++)
        {
            int y = rows.Length - 1 - r;
            for (int x = 0; x < rows[r].Length; x++)
            {
                char c = rows[r][x];
                if (c == '#') grid.SetBlocked(x, y, true);
                if (c == 'S') start = grid.CellCentre(x, y);
                if (c == 'G') goal = grid.CellCentre(x, y);
            }
        }
        return grid;
    }

    /// <summary>
    /// The first point of the segment, sampled finely, lying in a cell that is not walkable; null when
    /// the whole segment runs over walkable cells. Independent of the grid's own line-of-sight walk.
    /// </summary>
    public static Vector2? FirstBadPoint(NavGrid grid, Vector2 a, Vector2 b)
    {
        int samples = Math.Max(2, (int)(Vector2.Distance(a, b) / grid.CellSize * 50));
        for (int i = 0; i <= samples; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)samples);
            if (!grid.Contains(p) || !grid.IsWalkable(grid.CellOf(p))) return p;
        }
        return null;
    }

    public static void AssertPathStaysOnWalkableCells(NavGrid grid, NavPath path)
    {
        for (int i = 1; i < path.Count; i++)
        {
            var bad = FirstBadPoint(grid, path[i - 1], path[i]);
            Assert.True(bad is null, $"segment {i} from {path[i - 1]} to {path[i]} enters a closed cell at {bad}");
            Assert.True(grid.HasLineOfSight(path[i - 1], path[i]), $"segment {i} has no line of sight");
        }
    }
}
