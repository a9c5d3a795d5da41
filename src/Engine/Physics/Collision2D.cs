using System.Numerics;

namespace Dunmarrow.Engine.Physics;

/// <summary>
/// One solid contact as seen by one side. <see cref="Normal"/> is the surface normal at the contact,
/// pointing away from the other collider toward this one, so a ball hitting a wall on its right sees
/// (−1, 0). Exit events carry a zero normal and point.
/// </summary>
public readonly struct Collision2D(Collider2D thisCollider, Collider2D other, Vector2 normal, Vector2 point)
{
    /// <summary>The other collider of the contact.</summary>
    public Collider2D Collider { get; } = other;

    /// <summary>The collider of the receiving side.</summary>
    public Collider2D ThisCollider { get; } = thisCollider;

    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public Vector2 Normal { get; } = normal;
    public Vector2 Point { get; } = point;
}
