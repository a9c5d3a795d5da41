using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Dunmarrow.Engine.Physics;

/// <summary>Where a collider sits on its body: offset and turn in the body's frame, and its object's scale.</summary>
internal readonly struct ShapeFrame(Vector2 position, float degrees, Vector2 scale)
{
    public Vector2 Position { get; } = position;
    public float Degrees { get; } = degrees;
    public Vector2 Scale { get; } = scale;

    /// <summary>True when the scale mirrors the shape, which reverses the winding of its outline.</summary>
    public bool Mirrors => (Scale.X < 0) != (Scale.Y < 0);

    /// <summary>A point of the collider's own space in the body's space.</summary>
    public AVec Apply(Vector2 local) => (Position + Transform.Rotate(local * Scale, Degrees)).ToAether();

    /// <summary>A length of the collider's own space, taking the larger of the two scale factors.</summary>
    public float ScaleLength(float length) => length * MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
}
