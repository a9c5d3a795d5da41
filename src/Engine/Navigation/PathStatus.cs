namespace Dunmarrow.Engine.Navigation;

public enum PathStatus
{
    /// <summary>No path: the grid has no walkable cell near the start or the goal.</summary>
    Failed,

    /// <summary>The path ends at the goal (or at the walkable cell nearest to a goal inside a wall).</summary>
    Complete,

    /// <summary>
    /// The goal was out of reach or the search hit its node cap: the path ends at the reached cell nearest
    /// to the goal, and holds only the start when no reached cell is nearer.
    /// </summary>
    Partial,
}
