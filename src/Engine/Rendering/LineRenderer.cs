using System.Numerics;

namespace Dunmarrow.Engine.Rendering;

/// <summary>A polyline with a width and a colour running from the first point to the last (tracers, lasers).</summary>
public sealed class LineRenderer : Renderer
{
    private Vector2[] points = new Vector2[2];

    /// <summary>Points are world positions rather than points in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Width in world units.</summary>
    public float Width { get; set; } = 0.05f;

    /// <summary>Width at the last point as a share of <see cref="Width"/> (1 keeps it even).</summary>
    public float EndWidthFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public int PositionCount
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            field = value;
        }
    }

    public ReadOnlySpan<Vector2> Positions => points.AsSpan(0, PositionCount);

    public Vector2 GetPosition(int index) =>
        (uint)index < (uint)PositionCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPosition(int index, Vector2 position)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index));
        points[index] = position;
    }

    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>Colour at a share <paramref name="t"/> of the way along the line.</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    public float WidthAt(float t) => Width * (1 + (EndWidthFactor - 1) * Math.Clamp(t, 0, 1));
}
