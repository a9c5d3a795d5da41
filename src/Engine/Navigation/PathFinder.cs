using System.Numerics;

namespace Dunmarrow.Engine.Navigation;

/// <summary>
/// A* over the eight neighbours of a <see cref="NavGrid"/> cell, never cutting the corner of a cell that is
/// not walkable, guided by the octile distance. Every array is sized to the grid once and reused, so a
/// search allocates nothing. A search can run at once (<see cref="FindPath"/>) or in slices
/// (<see cref="Begin"/>, <see cref="Continue"/>, <see cref="Finish"/>). A goal that cannot be reached, or a
/// search that expands <see cref="MaxExpandedNodes"/> cells, gives a <see cref="PathStatus.Partial"/> path to
/// the reached cell nearest the goal.
/// </summary>
public sealed class PathFinder
{
    public const int DefaultMaxExpandedNodes = 2000;

    private static readonly float Diagonal = MathF.Sqrt(2);
    private static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] StepY = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly float[] g;
    private readonly float[] f;
    private readonly float[] h;
    private readonly int[] parent;
    private readonly uint[] opened;
    private readonly uint[] closed;
    private readonly int[] route;
    private readonly OpenSet open;
    private readonly PathSmoother smoother;
    private uint stamp;

    private Vector2 requestedStart, requestedEnd, startPoint, endPoint;
    private int startCell, goalCell, bestCell, expanded, gridVersion;
    private PathStatus outcome;
    private bool searching;

    public PathFinder(NavGrid grid)
    {
        Grid = grid;
        int n = grid.CellCount;
        g = new float[n];
        f = new float[n];
        h = new float[n];
        parent = new int[n];
        opened = new uint[n];
        closed = new uint[n];
        route = new int[n];
        open = new OpenSet(n, f, h);
        smoother = new PathSmoother(grid);
    }

    public NavGrid Grid { get; }

    /// <summary>Most cells one search may expand before it settles for a partial path.</summary>
    public int MaxExpandedNodes { get; set; } = DefaultMaxExpandedNodes;

    /// <summary>Pull the cell path taut between corners (on by default); off leaves one point per cell.</summary>
    public bool SmoothPaths { get; set; } = true;

    public int LastExpandedNodes { get; private set; }
    public int PeakExpandedNodes { get; private set; }
    public int SearchCount { get; private set; }

    /// <summary>A search has begun and not yet been finished or aborted.</summary>
    public bool Busy { get; private set; }

    public PathStatus FindPath(Vector2 start, Vector2 end, NavPath result)
    {
        Begin(start, end);
        int budget = int.MaxValue;
        Continue(ref budget);
        return Finish(result);
    }

    /// <summary>Starts a search, dropping any unfinished one.</summary>
    public void Begin(Vector2 start, Vector2 end)
    {
        requestedStart = start;
        requestedEnd = end;
        gridVersion = Grid.Version;
        Busy = true;
        expanded = 0;
        outcome = PathStatus.Failed;
        searching = false;
        NextStamp();
        open.Clear();

        if (!Grid.TryFindNearestWalkable(start, out var s) || !Grid.TryFindNearestWalkable(end, out var e)) return;
        startCell = Grid.IndexOf(s.X, s.Y);
        goalCell = Grid.IndexOf(e.X, e.Y);
        startPoint = OnWalkableGround(start) ? start : Grid.CellCentre(s);
        endPoint = OnWalkableGround(end) ? end : Grid.CellCentre(e);
        bestCell = startCell;

        g[startCell] = 0;
        h[startCell] = Heuristic(startCell);
        f[startCell] = h[startCell];
        parent[startCell] = -1;
        opened[startCell] = stamp;
        open.Push(startCell);
        searching = true;
    }

    /// <summary>Expands up to <paramref name="budget"/> cells, taking them off it. True once the search is over.</summary>
    public bool Continue(ref int budget)
    {
        if (!Busy) return true;
        // The cells changed under the search: what it holds no longer describes the grid.
        if (Grid.Version != gridVersion) Begin(requestedStart, requestedEnd);
        while (searching)
        {
            if (open.Count == 0 || expanded >= MaxExpandedNodes)
            {
                outcome = PathStatus.Partial;
                searching = false;
                break;
            }
            if (budget <= 0) return false;
            int cell = open.Pop();
            closed[cell] = stamp;
            expanded++;
            budget--;
            if (h[cell] < h[bestCell] || (h[cell] == h[bestCell] && g[cell] < g[bestCell])) bestCell = cell;
            if (cell == goalCell)
            {
                outcome = PathStatus.Complete;
                searching = false;
                break;
            }
            Expand(cell);
        }
        return true;
    }

    /// <summary>Writes the finished search into <paramref name="result"/>; an unfinished one ends where it stands.</summary>
    public PathStatus Finish(NavPath result)
    {
        if (searching)
        {
            outcome = PathStatus.Partial;
            searching = false;
        }
        result.Reset(requestedStart, requestedEnd);
        result.ExpandedNodes = expanded;
        LastExpandedNodes = expanded;
        PeakExpandedNodes = Math.Max(PeakExpandedNodes, expanded);
        SearchCount++;
        Busy = false;
        result.Status = outcome;
        if (outcome == PathStatus.Failed) return outcome;

        int last = outcome == PathStatus.Complete ? goalCell : bestCell;
        int count = 0;
        for (int c = last; c != -1; c = parent[c]) route[count++] = c;
        Array.Reverse(route, 0, count);
        var finalPoint = outcome == PathStatus.Complete ? endPoint : count == 1 ? startPoint : Grid.CellCentre(Grid.CellAt(last));
        if (SmoothPaths) smoother.Pull(route, count, startPoint, finalPoint, result);
        else PathSmoother.Raw(Grid, route, count, startPoint, finalPoint, result);
        return outcome;
    }

    public void Abort()
    {
        Busy = false;
        searching = false;
    }

    private void Expand(int cell)
    {
        int cx = cell % Grid.Width, cy = cell / Grid.Width;
        for (int d = 0; d < 8; d++)
        {
            int nx = cx + StepX[d], ny = cy + StepY[d];
            if (!Grid.IsWalkable(nx, ny)) continue;
            bool diagonal = d >= 4;
            // No squeezing between two cells that touch only at a corner, nor grazing a wall's corner.
            if (diagonal && (!Grid.IsWalkable(nx, cy) || !Grid.IsWalkable(cx, ny))) continue;
            int n = Grid.IndexOf(nx, ny);
            if (closed[n] == stamp) continue;
            float cost = g[cell] + (diagonal ? Diagonal : 1f);
            if (opened[n] != stamp)
            {
                opened[n] = stamp;
                g[n] = cost;
                h[n] = Heuristic(n);
                f[n] = cost + h[n];
                parent[n] = cell;
                open.Push(n);
            }
            else if (cost < g[n])
            {
                g[n] = cost;
                f[n] = cost + h[n];
                parent[n] = cell;
                open.Decreased(n);
            }
        }
    }

    /// <summary>Octile distance to the goal in cells: straight steps plus diagonal ones, never an overestimate.</summary>
    private float Heuristic(int cell)
    {
        int w = Grid.Width;
        int dx = Math.Abs(cell % w - goalCell % w);
        int dy = Math.Abs(cell / w - goalCell / w);
        return Math.Max(dx, dy) + (Diagonal - 1) * Math.Min(dx, dy);
    }

    private bool OnWalkableGround(Vector2 p) => Grid.Contains(p) && Grid.IsWalkable(Grid.CellOf(p));

    private void NextStamp()
    {
        if (++stamp != 0) return;
        Array.Clear(opened);
        Array.Clear(closed);
        stamp = 1;
    }
}
