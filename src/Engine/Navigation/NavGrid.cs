using System.Numerics;

namespace Dunmarrow.Engine.Navigation;

/// <summary>
/// A grid of square cells over a rectangle of the playing plane. A cell is <em>blocked</em> when it holds
/// an obstacle, and <em>walkable</em> when an agent's centre may stand anywhere in it; walkable cells are
/// the blocked ones' complement shrunk by <see cref="Erode"/>, or built walkable-exact by a factory that
/// tests the agent's own circle. Outside the rectangle nothing is walkable.
/// </summary>
public sealed partial class NavGrid
{
    private readonly bool[] blocked;
    private readonly bool[] walkable;

    public NavGrid(Vector2 origin, int width, int height, float cellSize)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A grid needs at least one cell.");
        if (!(cellSize > 0) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), "Cell size must be a positive number.");
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) throw new ArgumentOutOfRangeException(nameof(origin), "Origin must be finite.");
        Origin = origin;
        Width = width;
        Height = height;
        CellSize = cellSize;
        blocked = new bool[width * height];
        walkable = new bool[width * height];
        Array.Fill(walkable, true);
    }

    /// <summary>
    /// A grid covering <paramref name="min"/> to <paramref name="max"/> (rounded out to whole cells) whose
    /// cells are blocked where <paramref name="isBlocked"/> says so of their centre. Walkable until eroded.
    /// </summary>
    public static NavGrid Build(Vector2 min, Vector2 max, float cellSize, Func<Vector2, bool> isBlocked)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), "Cell size must be a positive number.");
        int w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize - 1e-4f));
        int h = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize - 1e-4f));
        var grid = new NavGrid(min, w, h, cellSize);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (isBlocked(grid.CellCentre(x, y))) grid.SetBlocked(x, y, true);
        return grid;
    }

    /// <summary>Lower-left corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }
    public int Width { get; }
    public int Height { get; }
    public float CellSize { get; }
    public int CellCount => Width * Height;
    public Vector2 Max => Origin + new Vector2(Width, Height) * CellSize;

    /// <summary>Bumped on every change of the cells, so a path finder can tell its results are stale.</summary>
    public int Version { get; private set; }

    public bool InBounds(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;
    public int IndexOf(int x, int y) => y * Width + x;
    public GridCell CellAt(int index) => new(index % Width, index / Width);

    public bool IsBlocked(int x, int y) => !InBounds(x, y) || blocked[IndexOf(x, y)];
    public bool IsWalkable(int x, int y) => InBounds(x, y) && walkable[IndexOf(x, y)];
    public bool IsWalkable(GridCell c) => IsWalkable(c.X, c.Y);
    internal bool IsWalkableIndex(int index) => walkable[index];

    /// <summary>Marks a cell as holding an obstacle (or clears it); its walkable flag follows. Erode again afterwards.</summary>
    public void SetBlocked(int x, int y, bool value)
    {
        if (!InBounds(x, y)) throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {y}) is outside the grid.");
        int i = IndexOf(x, y);
        blocked[i] = value;
        walkable[i] = !value;
        Version++;
    }

    /// <summary>Marks a free cell as off limits for agents without calling it an obstacle.</summary>
    public void SetWalkable(int x, int y, bool value)
    {
        if (!InBounds(x, y)) throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {y}) is outside the grid.");
        int i = IndexOf(x, y);
        walkable[i] = value && !blocked[i];
        Version++;
    }

    public Vector2 CellCentre(int x, int y) => Origin + new Vector2((x + 0.5f) * CellSize, (y + 0.5f) * CellSize);
    public Vector2 CellCentre(GridCell c) => CellCentre(c.X, c.Y);

    /// <summary>The cell holding <paramref name="point"/>; a point outside the grid gives the nearest edge cell.</summary>
    public GridCell CellOf(Vector2 point)
    {
        var g = (point - Origin) / CellSize;
        int x = float.IsFinite(g.X) ? (int)MathF.Floor(Math.Clamp(g.X, 0, Width - 1)) : 0;
        int y = float.IsFinite(g.Y) ? (int)MathF.Floor(Math.Clamp(g.Y, 0, Height - 1)) : 0;
        return new GridCell(Math.Min(x, Width - 1), Math.Min(y, Height - 1));
    }

    public bool Contains(Vector2 point)
    {
        var g = (point - Origin) / CellSize;
        return g.X >= 0 && g.Y >= 0 && g.X < Width && g.Y < Height;
    }

    /// <summary>
    /// Walkable becomes: not blocked, and no blocked cell's square nearer than <paramref name="radius"/> to
    /// the cell's centre. Cells made off limits by hand are freed again, so call it once after building.
    /// </summary>
    public void Erode(float radius)
    {
        for (int i = 0; i < walkable.Length; i++) walkable[i] = !blocked[i];
        if (radius > 0)
        {
            float half = CellSize / 2;
            float r2 = radius * radius;
            int reach = (int)MathF.Ceiling(radius / CellSize + 0.5f);
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    if (!blocked[IndexOf(x, y)]) continue;
                    for (int dy = -reach; dy <= reach; dy++)
                        for (int dx = -reach; dx <= reach; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (!InBounds(nx, ny)) continue;
                            // Gap from the neighbour's centre to this blocked square.
                            float gx = MathF.Max(0, MathF.Abs(dx) * CellSize - half);
                            float gy = MathF.Max(0, MathF.Abs(dy) * CellSize - half);
                            if (gx * gx + gy * gy < r2) walkable[IndexOf(nx, ny)] = false;
                        }
                }
        }
        Version++;
    }

    public int WalkableCount()
    {
        int n = 0;
        foreach (bool w in walkable) if (w) n++;
        return n;
    }
}
