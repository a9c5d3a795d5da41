using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Dunmarrow.Engine.Physics;

/// <summary>
/// The 2D physics of one world, over the physics library: bodies and colliders register here while
/// enabled; <see cref="Step"/> carries code moves into the bodies, simulates, writes the bodies back
/// to their transforms and then tells contact listeners. Changes made by those listeners (removals,
/// body types) take effect once they have all been told. Gravity is zero: the world is seen from above.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int MaxDeliveryRounds = 4;


    private readonly AetherWorld aether = new(nkast.Aether.Physics2D.Common.Vector2.Zero);
    private readonly List<Rigidbody2D> bodies = [];
    private readonly List<Collider2D> colliders = [];
    private readonly List<Rigidbody2D> queuedBodies = [];
    private readonly List<Collider2D> queuedColliders = [];
    private readonly List<Collider2D> scratchColliders = [];
    private readonly List<Shape> scratchShapes = [];
    private readonly Collider2D[] firstOverlap = new Collider2D[1];
    private readonly int[] collidesWith = new int[Layers.Count];
    private readonly ContactEvents contacts;
    private readonly TriggerContacts triggers;
    private readonly RayCaster rays;
    private readonly CircleOverlap overlaps;
    private readonly SweepGate sweeps;
    private bool stepping;
    private bool delivering;
    private bool posesStale;

    public PhysicsWorld(World world)
    {
        World = world;
        Array.Fill(collidesWith, -1);
        contacts = new ContactEvents(aether);
        triggers = new TriggerContacts(aether, contacts, collidesWith);
        rays = new RayCaster(this, aether);
        overlaps = new CircleOverlap(this, aether);
        sweeps = new SweepGate(aether);
    }

    /// <summary>
    /// Makes the library's body list and its solver's working arrays as large as a world of this many bodies
    /// and contacts needs. The library grows them by the largest counts it has seen and keeps them, so
    /// without this a match's first crowded moment, late on, grows them inside a step. The stand-in bodies
    /// have no shapes: they never reach the broad phase, whose order of pairs (and so the step's outcome)
    /// stays exactly as in a world that never had them.
    /// </summary>
    public void Reserve(int bodies, int contacts)
    {
        if (Locked) throw new InvalidOperationException("The physics world cannot make room while it steps.");
        aether.Island.Reset(bodies, contacts, 0, aether.ContactManager);
        var standIns = new Body[bodies];
        for (int i = 0; i < bodies; i++)
            standIns[i] = aether.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(ReserveCorner + i, ReserveCorner), 0, BodyType.Static);
        foreach (var body in standIns) aether.Remove(body);
    }

    /// <summary>Where the stand-ins of <see cref="Reserve"/> stand, a metre apart, far from any map.</summary>
    private const float ReserveCorner = -1e5f;

    internal World World { get; }

    /// <summary>This world's layer names, from which masks are built by name.</summary>
    public LayerTable LayerNames { get; } = new();

    /// <summary>Whether ray casts and overlap tests report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether a ray that starts inside a collider reports it, at distance 0.</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>Changes whenever a shape is added, removed or moved, so queries may keep what they found.</summary>
    internal int ShapesVersion { get; private set; }

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    private bool Locked => stepping || delivering;

    /// <summary>Stops (or restarts) contacts between two layers; every pair collides at first.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            collidesWith[layerA] &= ~(1 << layerB);
            collidesWith[layerB] &= ~(1 << layerA);
        }
        else
        {
            collidesWith[layerA] |= 1 << layerB;
            collidesWith[layerB] |= 1 << layerA;
        }
        foreach (var c in colliders)
            if (c.SyncedLayer == layerA || c.SyncedLayer == layerB) ApplyFilter(c, c.SyncedLayer);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (collidesWith[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>The layers that colliders of <paramref name="layer"/> touch.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return collidesWith[layer];
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }

    /// <summary>An object's layer as a collision layer; out-of-range values count as the default layer.</summary>
    internal static int CollisionLayer(GameObject go) => (uint)go.Layer < Layers.Count ? go.Layer : Layers.Default;

    /// <summary>Whether a query with <paramref name="mask"/> sees this fixture.</summary>
    internal bool Accepts(Fixture fixture, int mask, out Collider2D collider)
    {
        collider = null!;
        if (fixture.Tag is not Collider2D c || !c.IsActiveAndEnabled) return false;
        if (fixture.IsSensor && !QueriesHitTriggers) return false;
        if ((mask & (1 << CollisionLayer(c.GameObject))) == 0) return false;
        collider = c;
        return true;
    }

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        ApplyQueued();
        SyncTransforms();
        BeginMoves(dt);
        UpdateContinuous(dt);
        // Where the library tests its contacts: at the places the step starts from.
        triggers.Update();
        stepping = true;
        try { aether.Step(dt); }
        finally { stepping = false; ShapesVersion++; }
        WriteBack();
        DeliverContacts();
    }

    private void DeliverContacts()
    {
        for (int round = 0; round < MaxDeliveryRounds && contacts.QueuedCount > 0; round++)
        {
            delivering = true;
            try { contacts.Deliver(); }
            finally { delivering = false; }
            // Removals made by listeners end contacts; their exits are told in the next round.
            ApplyQueued();
        }
    }

    private void ApplyQueued()
    {
        for (int i = 0; i < queuedBodies.Count; i++)
        {
            queuedBodies[i].QueuedForSync = false;
            Reconcile(queuedBodies[i]);
        }
        queuedBodies.Clear();
        for (int i = 0; i < queuedColliders.Count; i++)
        {
            queuedColliders[i].QueuedForSync = false;
            Reconcile(queuedColliders[i]);
        }
        queuedColliders.Clear();
    }
}
