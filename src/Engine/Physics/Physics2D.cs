/*
 * Forwards static calls to the physics of whichever world is current at the moment of the call,
 * and keeps no state itself. Settings and ignored layer pairs therefore belong to that world and
 * do not follow when another becomes current.
 */
using System.Numerics;

namespace Dunmarrow.Engine.Physics;

/// <summary>The physics queries and settings of the current world, for component code.</summary>
public static class Physics2D
{
    public const int AllLayers = PhysicsWorld.AllLayers;
    /// <summary>
    /// Only bit 2 is clear: ~(1 &lt;&lt; 2) = -5.
    /// </summary>
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;

    private static PhysicsWorld Current => World.Current.Physics;

    public static bool QueriesHitTriggers
    {
        get => Current.QueriesHitTriggers;
        set => Current.QueriesHitTriggers = value;
    }

    public static bool QueriesStartInColliders
    {
        get => Current.QueriesStartInColliders;
        set => Current.QueriesStartInColliders = value;
    }

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Current.Raycast(origin, direction, distance, layerMask);

    public static bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit) =>
        Current.Raycast(origin, direction, distance, layerMask, out hit);

    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, Span<RaycastHit2D> results) =>
        Current.RaycastAll(origin, direction, distance, layerMask, results);

    public static int OverlapCircle(Vector2 centre, float radius, int layerMask, Span<Collider2D> results) =>
        Current.OverlapCircle(centre, radius, layerMask, results);

    /// <summary>
    /// Takes the first collider in the library's order, which need not be the nearest.
    /// </summary>
    public static Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = DefaultRaycastLayers) =>
        Current.OverlapCircle(centre, radius, layerMask);

    /// <summary>
    /// Changes the bit in both layers' masks, then refilters registered colliders; a layer outside
    /// 0 to 31 throws.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        Current.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Current.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>
    /// Needed when a query must see a transform moved since the last step; queries sync by
    /// themselves only after shapes were added.
    /// </summary>
    public static void SyncTransforms() => Current.SyncTransforms();
}
