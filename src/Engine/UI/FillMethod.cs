namespace Dunmarrow.Engine.UI;

/// <summary>How <see cref="Image.FillAmount"/> uncovers an image.</summary>
public enum FillMethod
{
    /// <summary>The whole image; the fill amount is ignored.</summary>
    None,

    /// <summary>From the left edge (or the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,

    /// <summary>From the bottom edge (or the top with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical,

    /// <summary>A sweep from twelve o'clock, clockwise (or anticlockwise with <see cref="Image.FillFromEnd"/>).</summary>
    Radial,
}
