using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using NVec = System.Numerics.Vector2;

namespace Dunmarrow.Engine.Physics;

/// <summary>
/// A closed outline in the object's own space. Concave outlines, and convex ones with more corners than
/// the physics library takes in one piece, are split into convex parts that act as one collider.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private NVec[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline's corners in order, either winding. Setting copies the list.</summary>
    public IReadOnlyList<NVec> Points
    {
        get => points;
        set
        {
            points = [.. value];
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(List<Shape> shapes, in ShapeFrame frame)
    {
        var outline = new Vertices(points.Length);
        foreach (var p in points) outline.Add(frame.Apply(p + Offset));
        if (outline.Count < 3 || !outline.IsSimple() || MathF.Abs(outline.GetSignedArea()) < 1e-6f)
        {
            World.Log.Write($"PolygonCollider2D on {Name} needs a simple outline of at least 3 corners with an area; it takes no part in physics.");
            return;
        }
        outline.ForceCounterClockWise();
        if (outline.IsConvex() && outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            shapes.Add(new PolygonShape(outline, 1f));
            return;
        }
        try
        {
            foreach (var part in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit))
                if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) >= 1e-6f) shapes.Add(new PolygonShape(part, 1f));
        }
        catch (Exception e)
        {
            World.Log.Write($"PolygonCollider2D on {Name}: the outline could not be split ({e.Message}); it takes no part in physics.");
        }
    }
}
