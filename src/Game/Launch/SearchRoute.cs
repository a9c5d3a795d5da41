using System.Numerics;
using Dunmarrow.Engine.Navigation;

namespace Dunmarrow.Game.Launch;

/// <summary>
/// A sweep over a map's open ground, as a player hunts a soldier he cannot see: rows of walkable points a
/// few metres apart, walked back and forth, so every spot of the floor comes within sensing on the way.
/// </summary>
public static class SearchRoute
{
    /// <summary>Metres between points and between rows: less than twice the distance a soldier is sensed at.</summary>
    public const float Spacing = 8f;

    /// <summary>
    /// The points in walking order, each the centre of a walkable cell: first over the square soldiers spawn
    /// in (<paramref name="spawnHalfSize"/> either side of the middle), where they are to be found, then over
    /// the rest of the open ground. Empty for a grid without any.
    /// </summary>
    public static List<Vector2> Over(NavGrid grid, Vector2 spawnHalfSize)
    {
        var route = new List<Vector2>();
        Sweep(grid, -spawnHalfSize, spawnHalfSize, route, _ => true);
        Sweep(grid, grid.Origin, grid.Max, route, p => MathF.Abs(p.X) > spawnHalfSize.X || MathF.Abs(p.Y) > spawnHalfSize.Y);
        return route;
    }

    /// <summary>Rows of points across the box from <paramref name="min"/> to <paramref name="max"/>, walked back and forth.</summary>
    private static void Sweep(NavGrid grid, Vector2 min, Vector2 max, List<Vector2> route, Func<Vector2, bool> wanted)
    {
        var size = max - min;
        int columns = Math.Max(1, (int)MathF.Ceiling(size.X / Spacing));
        int rows = Math.Max(1, (int)MathF.Ceiling(size.Y / Spacing));
        for (int row = 0; row < rows; row++)
        {
            for (int k = 0; k < columns; k++)
            {
                // Back and forth, so the walk from one row to the next is short.
                int column = row % 2 == 0 ? k : columns - 1 - k;
                var spot = min + new Vector2((column + 0.5f) * size.X / columns, (row + 0.5f) * size.Y / rows);
                if (!wanted(spot) || !grid.TryFindNearestWalkable(spot, out var cell, Spacing / 2)) continue;
                var point = grid.CellCentre(cell);
                if (route.Count == 0 || Vector2.Distance(route[^1], point) > Spacing / 4) route.Add(point);
            }
        }
    }

    /// <summary>
    /// The route walked from <paramref name="from"/>: round the spawn square from its point nearest to him,
    /// so he searches where soldiers are before the rest of the map, then on over the rest.
    /// </summary>
    public static List<Vector2> From(List<Vector2> route, Vector2 from, Vector2 spawnHalfSize)
    {
        bool InSquare(Vector2 p) => MathF.Abs(p.X) <= spawnHalfSize.X && MathF.Abs(p.Y) <= spawnHalfSize.Y;
        var square = route.Where(InSquare).ToList();
        var ordered = new List<Vector2>(route.Count);
        if (square.Count > 0)
        {
            int first = square.IndexOf(square.MinBy(p => Vector2.DistanceSquared(p, from)));
            for (int k = 0; k < square.Count; k++) ordered.Add(square[(first + k) % square.Count]);
        }
        ordered.AddRange(route.Where(p => !InSquare(p)));
        return ordered;
    }
}
