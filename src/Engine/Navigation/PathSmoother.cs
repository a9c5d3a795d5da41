using System.Numerics;

namespace Dunmarrow.Engine.Navigation;

/// <summary>
/// Turns a chain of cells into corner points by string pulling: from each kept point, skip ahead while
/// the next point is still in grid line of sight, so the path hugs corners and never enters a cell that
/// is not walkable. Neighbouring points of the chain always see each other, so the pull never fails.
/// </summary>
internal sealed class PathSmoother(NavGrid grid)
{
    public void Pull(int[] route, int count, Vector2 first, Vector2 last, NavPath result)
    {
        int n = PointCount(count, first, last);
        result.Add(first);
        int anchor = 0;
        for (int i = 1; i < n - 1; i++)
        {
            if (grid.HasLineOfSight(Point(grid, route, n, anchor, first, last), Point(grid, route, n, i + 1, first, last))) continue;
            result.Add(Point(grid, route, n, i, first, last));
            anchor = i;
        }
        if (n > 1) result.Add(last);
    }

    /// <summary>One point per cell, for callers that want the cell chain itself.</summary>
    public static void Raw(NavGrid grid, int[] route, int count, Vector2 first, Vector2 last, NavPath result)
    {
        int n = PointCount(count, first, last);
        for (int i = 0; i < n; i++) result.Add(Point(grid, route, n, i, first, last));
    }

    private static int PointCount(int count, Vector2 first, Vector2 last) =>
        count > 1 ? count : first == last ? 1 : 2;

    private static Vector2 Point(NavGrid grid, int[] route, int n, int i, Vector2 first, Vector2 last) =>
        i == 0 ? first : i == n - 1 ? last : grid.CellCentre(grid.CellAt(route[i]));
}
