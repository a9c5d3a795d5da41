namespace Dunmarrow.Engine.UI;

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Drawn past the rectangle's edges.</summary>
    Visible,

    /// <summary>Lines below the rectangle (and, without wrapping, characters past its right edge) are left out.</summary>
    Truncate,

    /// <summary>As <see cref="Truncate"/>, ending the last shown line with "…".</summary>
    Ellipsis,
}
