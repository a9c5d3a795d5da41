using System.Numerics;

namespace Dunmarrow.Engine.Navigation;

/// <summary>
/// Corner points of a path, start first, with how it was found. Reused between requests: its buffer
/// grows to the longest path seen and then allocates no more.
/// </summary>
public sealed class NavPath
{
    private readonly List<Vector2> points = new(32);

    public PathStatus Status { get; internal set; }
    public IReadOnlyList<Vector2> Points => points;
    public int Count => points.Count;
    public Vector2 this[int index] => points[index];

    /// <summary>Where the path was asked to start and end, before either was moved onto walkable ground.</summary>
    public Vector2 RequestedStart { get; internal set; }
    public Vector2 RequestedEnd { get; internal set; }

    /// <summary>Cells the search expanded for this path.</summary>
    public int ExpandedNodes { get; internal set; }

    public bool Found => Status != PathStatus.Failed && points.Count > 0;
    public Vector2 End => points[^1];

    public float Length()
    {
        float sum = 0;
        for (int i = 1; i < points.Count; i++) sum += Vector2.Distance(points[i - 1], points[i]);
        return sum;
    }

    public void CopyFrom(NavPath other)
    {
        points.Clear();
        for (int i = 0; i < other.points.Count; i++) points.Add(other.points[i]);
        Status = other.Status;
        RequestedStart = other.RequestedStart;
        RequestedEnd = other.RequestedEnd;
        ExpandedNodes = other.ExpandedNodes;
    }

    public void Clear()
    {
        points.Clear();
        Status = PathStatus.Failed;
        ExpandedNodes = 0;
    }

    internal void Reset(Vector2 start, Vector2 end)
    {
        Clear();
        RequestedStart = start;
        RequestedEnd = end;
    }

    internal void Add(Vector2 point) => points.Add(point);
}
