namespace Dunmarrow.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/>. A light mesh cuts its shape out of the darkness instead of being drawn, and
/// is drawn tinted as well when <see cref="DrawTinted"/> is on.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh Mesh { get; set; } = new();

    /// <summary>Multiplies the vertex colours, or is the colour of a mesh without them.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Vertices are world positions rather than points in the object's local space.</summary>
    public bool UseWorldSpace { get; set; }

    public bool IsLight { get; set; }

    public bool DrawTinted { get; set; }

    /// <summary>How much of the darkness the light mesh removes, 0 to 1, times each vertex colour's alpha.</summary>
    public float LightIntensity { get; set; } = 1f;
}
