/*
 * Gives the physics library one circle, and lets a change of radius be applied to the existing
 * fixture instead of building a new one. BuildShapes makes the circle; ResizeShapes later updates
 * it.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Dunmarrow.Engine.Physics;

/// <summary>A circle; its radius grows with the larger of the object's two scale factors.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        // Marks only the size as dirty, which leaves the in-place resize open.
        set { if (radius != value) { radius = value; MarkSizeDirty(); } }
    }

    internal override void BuildShapes(List<Shape> shapes, in ShapeFrame frame)
    {
        float r = frame.ScaleLength(radius);
        if (!(r > 0))
        {
            World.Log.Write($"CircleCollider2D on {Name} has no size (radius {radius}); it takes no part in physics.");
            return;
        }
        shapes.Add(new CircleShape(r, 1f) { Position = frame.Apply(Offset) });
    }

    internal override bool ResizeShapes(List<Fixture> fixtures, in ShapeFrame frame)
    {
        float r = frame.ScaleLength(radius);
        // Returning false asks for a rebuild, so a radius that is no longer positive ends in
        // BuildShapes, which logs it and adds nothing.
        if (!(r > 0) || fixtures.Count != 1 || fixtures[0].Shape is not CircleShape circle) return false;
        circle.Radius = r;
        // The centre is set again as well, because the frame's scale may have moved the offset.
        circle.Position = frame.Apply(Offset);
        return true;
    }
}
