using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Dunmarrow.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts, ray casts and overlap tests. It attaches to the nearest
/// <see cref="Rigidbody2D"/> on its object or a parent; without one it is a static collider of its own.
/// Its layer is its object's <see cref="GameObject.Layer"/>. Sizes are taken with the object's scale.
/// </summary>
public abstract class Collider2D : Component
{
    private static int nextId;

    private bool isTrigger;
    private float friction = 0.4f;
    private float bounciness;
    private Vector2 offset;

    internal readonly int Id = Interlocked.Increment(ref nextId);
    internal readonly List<Fixture> Fixtures = [];

    /// <summary>The library's fixtures (and own body) while this collider is off its body, reused when it comes back.</summary>
    internal readonly List<Fixture> SpareFixtures = [];
    internal Body? SpareOwnBody;
    internal bool WantsSimulation;
    internal bool Registered;
    internal bool ShapeDirty;
    /// <summary>Only the size changed since the shapes were built: they may be resized where they are.</summary>
    internal bool SizeOnly;
    internal bool QueuedForSync;
    internal bool ListedAsTrigger;

    /// <summary>The body of a collider that has no rigid body: static, placed at the collider's object.</summary>
    internal Body? OwnBody;

    internal int SyncedLayer;
    internal Transform? SyncedParent;
    internal uint SyncedChainVersion;
    internal Vector2 SyncedPosition;
    internal float SyncedRotation;
    internal Vector2 SyncedScale;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody { get; internal set; }

    /// <summary>A trigger reports contacts but never pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; MarkShapeDirty(); } }
    }

    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            foreach (var f in Fixtures) f.Friction = value;
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1. The physics library keeps no bounce below 1 unit per second.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = value;
            foreach (var f in Fixtures) f.Restitution = value;
        }
    }

    /// <summary>Centre of the shape in the object's own space, before scaling.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset != value) { offset = value; MarkShapeDirty(); } }
    }

    /// <summary>The physics library's shapes of this collider, placed by <paramref name="frame"/>.</summary>
    internal abstract void BuildShapes(List<Shape> shapes, in ShapeFrame frame);

    /// <summary>
    /// Gives the built shapes a new size in place, where the shape's kind allows it; false when they must
    /// be built again. Resizing keeps the library's fixtures, so a collider that swells allocates nothing.
    /// </summary>
    internal virtual bool ResizeShapes(List<Fixture> fixtures, in ShapeFrame frame) => false;

    /// <summary>Re-creates the shapes on the next chance, after a flag or offset change.</summary>
    protected void MarkShapeDirty()
    {
        if (!Registered) return;
        NeedsRebuild();
        World.Physics.Refresh(this);
    }

    /// <summary>Resizes the shapes on the next chance, or builds them again if something else changed too.</summary>
    protected void MarkSizeDirty()
    {
        if (!Registered) return;
        SizeOnly = !ShapeDirty || SizeOnly;
        ShapeDirty = true;
        World.Physics.Refresh(this);
    }

    internal void NeedsRebuild()
    {
        ShapeDirty = true;
        SizeOnly = false;
    }

    protected override void OnEnable()
    {
        WantsSimulation = true;
        World.Physics.Refresh(this);
    }

    protected override void OnDisable()
    {
        WantsSimulation = false;
        World.Physics.Refresh(this);
    }
}
