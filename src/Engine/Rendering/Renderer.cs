namespace Dunmarrow.Engine.Rendering;

/// <summary>Something the desktop draws in the world, in sorting-layer order and then by order in layer.</summary>
public abstract class Renderer : Component
{
    public SortingLayer SortingLayer { get; set; } = SortingLayer.Default;

    /// <summary>Higher draws later, on top, within the same sorting layer.</summary>
    public int OrderInLayer { get; set; }

    /// <summary>Hidden renderers keep their state (particles still age) but draw nothing.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>
    /// A promise that the renderer neither moves nor changes its look while it is shown (map floors and
    /// walls), so the desktop may draw it once into a cached layer. Static renderers below the darkness
    /// keep their order among themselves but lie beneath every renderer that is not static.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>True when the renderer should be drawn this frame.</summary>
    public bool IsDrawn => Visible && IsActiveAndEnabled;
}
