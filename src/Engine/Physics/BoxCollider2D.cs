/*
 * Gives the physics library one four-cornered polygon for a rectangle, and asks for the shape to
 * be built again when the size really changes. Without a usable size it logs and adds no shape.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using NVec = System.Numerics.Vector2;

namespace Dunmarrow.Engine.Physics;

/// <summary>A rectangle of full width and height <see cref="Size"/>, turning with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private NVec size = NVec.One;

    public NVec Size
    {
        get => size;
        set { if (size != value) { size = value; MarkShapeDirty(); } }
    }

    internal override void BuildShapes(List<Shape> shapes, in ShapeFrame frame)
    {
        var scaled = size * NVec.Abs(frame.Scale);
        // Written as a negated test so that NaN is refused along with zero and negative sizes.
        if (!(scaled.X > 0 && scaled.Y > 0))
        {
            World.Log.Write($"BoxCollider2D on {Name} has no size ({size}); it takes no part in physics.");
            return;
        }
        // Half of the unscaled size: size (2, 1) with no offset gives corners from (-1, -0.5) to
        // (1, 0.5), listed counter-clockwise.
        var h = size / 2;
        var corners = new Vertices(4)
        {
            frame.Apply(Offset + new NVec(-h.X, -h.Y)),
            frame.Apply(Offset + new NVec(h.X, -h.Y)),
            frame.Apply(Offset + new NVec(h.X, h.Y)),
            frame.Apply(Offset + new NVec(-h.X, h.Y)),
        };
        // Mirroring turns the winding clockwise; reversing restores the counter-clockwise order
        // the polygon needs.
        if (frame.Mirrors) corners.Reverse();
        shapes.Add(new PolygonShape(corners, 1f));
    }
}
