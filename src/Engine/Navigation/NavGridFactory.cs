using System.Numerics;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Navigation;

/// <summary>Builds a <see cref="NavGrid"/> from the colliders of a physics world.</summary>
public static class NavGridFactory
{
    public const float DefaultCellSize = 0.25f;

    /// <summary>Half the diagonal of a cell of side 1: the farthest any point of a cell lies from its centre.</summary>
    private static readonly float HalfDiagonal = MathF.Sqrt(2) / 2;

    /// <summary>
    /// A grid over <paramref name="min"/> to <paramref name="max"/>. A cell is blocked when a collider of
    /// <paramref name="layerMask"/> comes within half its diagonal of its centre (it reaches into the cell,
    /// or nearly), and walkable when the agent's circle of
    /// <paramref name="agentRadius"/> is clear of every such collider wherever in the cell its centre
    /// stands: the circle is tested at the centre grown by half a cell's diagonal. A path kept to
    /// walkable cells therefore never brings the agent into a wall. Triggers are not obstacles. Do not
    /// erode the result again.
    /// </summary>
    public static NavGrid FromPhysics(PhysicsWorld physics, Vector2 min, Vector2 max, float agentRadius, int layerMask, float cellSize = DefaultCellSize)
    {
        ArgumentNullException.ThrowIfNull(physics);
        if (!(agentRadius >= 0)) throw new ArgumentOutOfRangeException(nameof(agentRadius), "Agent radius must not be negative.");
        float reach = cellSize * HalfDiagonal;
        float clearance = agentRadius + reach;
        bool hitTriggers = physics.QueriesHitTriggers;
        physics.QueriesHitTriggers = false;
        try
        {
            var grid = NavGrid.Build(min, max, cellSize, c => physics.OverlapCircle(c, reach, layerMask) is not null);
            for (int y = 0; y < grid.Height; y++)
                for (int x = 0; x < grid.Width; x++)
                    if (!grid.IsBlocked(x, y) && physics.OverlapCircle(grid.CellCentre(x, y), clearance, layerMask) is not null)
                        grid.SetWalkable(x, y, false);
            return grid;
        }
        finally
        {
            physics.QueriesHitTriggers = hitTriggers;
        }
    }
}
