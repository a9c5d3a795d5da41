using System.Numerics;

namespace Dunmarrow.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>All layers but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public const int AllLayers = -1;

    /// <summary>
    /// The nearest collider of <paramref name="layerMask"/> along the ray, within
    /// <paramref name="distance"/>. A zero direction hits nothing.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit)
    {
        SyncIfStale();
        return rays.Nearest(origin, direction, distance, layerMask, out hit);
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        Raycast(origin, direction, distance, layerMask, out var hit);
        return hit;
    }

    /// <summary>
    /// Every collider along the ray, nearest first, one hit per collider, into <paramref name="results"/>.
    /// When more are hit than fit, the nearest are kept. Returns the number written.
    /// </summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, Span<RaycastHit2D> results)
    {
        SyncIfStale();
        return rays.All(origin, direction, distance, layerMask, results);
    }

    /// <summary>
    /// Colliders of <paramref name="layerMask"/> whose shape overlaps the circle (touching counts), in
    /// the physics library's order, into <paramref name="results"/>. Returns the number written.
    /// </summary>
    public int OverlapCircle(Vector2 centre, float radius, int layerMask, Span<Collider2D> results)
    {
        SyncIfStale();
        return overlaps.Query(centre, radius, layerMask, results);
    }

    /// <summary>One collider overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = DefaultRaycastLayers)
    {
        if (OverlapCircle(centre, radius, layerMask, firstOverlap) == 0) return null;
        var found = firstOverlap[0];
        firstOverlap[0] = null!;
        return found;
    }
}
