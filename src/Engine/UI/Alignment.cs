using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>Nine reference points of a rectangle, for text alignment and for placing elements.</summary>
public enum Alignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

public static class AlignmentExtensions
{
    /// <summary>The point as normalised rectangle coordinates: (0,0) bottom-left, (1,1) top-right.</summary>
    public static Vector2 ToPoint(this Alignment a) => new(Horizontal(a), Vertical(a));

    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this Alignment a) => (int)a % 3 * 0.5f;

    /// <summary>1 top, 0.5 middle, 0 bottom.</summary>
    public static float Vertical(this Alignment a) => 1f - (int)a / 3 * 0.5f;
}
