namespace Dunmarrow.Engine.UI;

public enum ImageShape
{
    /// <summary>The element's rectangle, with <see cref="Image.CornerRadius"/> rounding.</summary>
    Rectangle,

    /// <summary>The ellipse inscribed in the rectangle (a circle when it is square).</summary>
    Ellipse,
}
