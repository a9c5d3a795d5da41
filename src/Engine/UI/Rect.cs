using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units: (X, Y) is the bottom-left corner, y grows upwards.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    /// <summary>Inclusive of the left and bottom edges, exclusive of the right and top ones.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>The overlap of both rectangles; zero-sized when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        float x0 = MathF.Max(X, other.X), y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(XMax, other.XMax), y1 = MathF.Min(YMax, other.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The point at normalised coordinates inside the rectangle (0,0 bottom-left, 1,1 top-right).</summary>
    public Vector2 PointAt(Vector2 normalised) => new(X + Width * normalised.X, Y + Height * normalised.Y);

    /// <summary>The same rectangle with non-negative width and height (a negative scale flips it).</summary>
    public Rect Normalised()
    {
        float x = Width < 0 ? X + Width : X, y = Height < 0 ? Y + Height : Y;
        return new Rect(x, y, MathF.Abs(Width), MathF.Abs(Height));
    }

    public Rect Inset(float left, float top, float right, float bottom) =>
        new(X + left, Y + bottom, MathF.Max(0, Width - left - right), MathF.Max(0, Height - top - bottom));
}
