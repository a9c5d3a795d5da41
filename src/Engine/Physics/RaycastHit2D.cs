using System.Numerics;

namespace Dunmarrow.Engine.Physics;

/// <summary>
/// Where a ray met a collider. A default value means no hit; it converts to false. A ray that starts
/// inside a collider hits it at distance 0, with the normal facing back along the ray.
/// </summary>
public readonly struct RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
{
    public Collider2D? Collider { get; } = collider;
    public GameObject? GameObject => Collider?.GameObject;
    public Transform? Transform => Collider?.Transform;
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public Vector2 Point { get; } = point;
    public Vector2 Normal { get; } = normal;

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; } = distance;

    /// <summary>Share of the cast length at which the hit lies, 0 to 1.</summary>
    public float Fraction { get; } = fraction;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;

    public override string ToString() => Collider is null ? "no hit" : $"{Collider} at {Point} ({Distance:0.###})";
}
