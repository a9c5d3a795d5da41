namespace Dunmarrow.Engine.Rendering;

/// <summary>
/// The darkness over the world outside what the local soldier sees. Light meshes and light circles cut it
/// open; everything below <see cref="SortingLayer.Overhead"/> lies under it. The first active one counts.
/// </summary>
public sealed class DarknessLayer : Component
{
    /// <summary>Deep but not opaque, so the layout stays faintly readable.</summary>
    public Color Color { get; set; } = new(0.015f, 0.02f, 0.035f, 0.9f);

    /// <summary>Width of the soft rim of every cut, in world units.</summary>
    public float SoftEdge { get; set; } = 0.3f;
}
