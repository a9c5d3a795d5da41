using System.Numerics;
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
    private readonly RayCaster rays;
    private readonly CircleOverlap overlaps;
    private bool stepping;
    private bool delivering;
    private bool posesStale;
    private bool continuousActive = true;

    public PhysicsWorld(World world)
    {
        World = world;
        Array.Fill(collidesWith, -1);
        contacts = new ContactEvents(aether);
        rays = new RayCaster(this, aether);
        overlaps = new CircleOverlap(this, aether);
    }

    internal World World { get; }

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

    internal void Refresh(Rigidbody2D rb)
    {
        if (!Locked) { Reconcile(rb); return; }
        if (rb.QueuedForSync) return;
        rb.QueuedForSync = true;
        queuedBodies.Add(rb);
    }

    internal void Refresh(Collider2D c)
    {
        if (!Locked) { Reconcile(c); return; }
        if (c.QueuedForSync) return;
        c.QueuedForSync = true;
        queuedColliders.Add(c);
    }

    private void Reconcile(Rigidbody2D rb)
    {
        ShapesVersion++;
        if (!rb.WantsSimulation)
        {
            if (rb.Body is not null) RemoveBody(rb);
        }
        else if (rb.Body is null) AddBody(rb);
        else rb.ApplyState();
    }

    private void Reconcile(Collider2D c)
    {
        ShapesVersion++;
        if (!c.WantsSimulation)
        {
            if (c.Registered)
            {
                RemoveShapes(c);
                colliders.Remove(c);
                c.Registered = false;
            }
        }
        else if (!c.Registered)
        {
            colliders.Add(c);
            c.Registered = true;
            AddShapes(c);
        }
        else if (c.ShapeDirty)
        {
            RemoveShapes(c);
            AddShapes(c);
        }
    }

    private void AddBody(Rigidbody2D rb)
    {
        rb.CreateBody(aether).IgnoreCCD = !continuousActive;
        bodies.Add(rb);
        RecordBodyPose(rb);
        rb.SyncedScale = rb.Transform.LossyScale;
        // Colliders registered before the body (on this object or below) now move with it.
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders, includeInactive: true);
        foreach (var c in scratchColliders)
        {
            if (!c.Registered || c.AttachedRigidbody == rb || FindBody(c) != rb) continue;
            RemoveShapes(c);
            AddShapes(c);
        }
        scratchColliders.Clear();
    }

    private void RemoveBody(Rigidbody2D rb)
    {
        scratchColliders.Clear();
        scratchColliders.AddRange(rb.Attached);
        foreach (var c in scratchColliders) RemoveShapes(c);
        aether.Remove(rb.Body!);
        rb.ForgetBody();
        bodies.Remove(rb);
        // Colliders that stay fall back to a body further up, or become static.
        foreach (var c in scratchColliders)
            if (c.Registered && c.WantsSimulation) AddShapes(c);
        scratchColliders.Clear();
    }

    private static Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody2D>() is { Body: not null } rb) return rb;
        return null;
    }

    private void AddShapes(Collider2D c)
    {
        c.ShapeDirty = false;
        var t = c.Transform;
        c.SyncedParent = t.Parent;
        Body body;
        ShapeFrame frame;
        if (FindBody(c) is { } rb)
        {
            c.AttachedRigidbody = rb;
            rb.Attached.Add(c);
            body = rb.Body!;
            frame = RelativeFrame(t, rb.Transform);
            c.SyncedChainVersion = ChainVersion(t, rb.Transform);
        }
        else
        {
            body = aether.CreateBody(t.Position.ToAether(), t.Rotation * AetherMath.DegToRad, BodyType.Static);
            body.Tag = c;
            c.OwnBody = body;
            c.SyncedPosition = t.Position;
            c.SyncedRotation = t.Rotation;
            c.SyncedScale = t.LossyScale;
            frame = new ShapeFrame(Vector2.Zero, 0, c.SyncedScale);
        }

        scratchShapes.Clear();
        try { c.BuildShapes(scratchShapes, frame); }
        catch (Exception e) { World.Log.Write($"{c.GetType().Name} on {c.Name}: shape could not be built: {e.Message}"); scratchShapes.Clear(); }
        int layer = CollisionLayer(c.GameObject);
        foreach (var shape in scratchShapes)
        {
            var f = body.CreateFixture(shape);
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            c.Fixtures.Add(f);
        }
        scratchShapes.Clear();
        ApplyFilter(c, layer);
        c.AttachedRigidbody?.CollidersChanged();
        body.IgnoreCCD = !continuousActive;
        posesStale = true;
    }

    private void RemoveShapes(Collider2D c)
    {
        if (c.OwnBody is { } own)
        {
            aether.Remove(own);
            c.OwnBody = null;
        }
        else if (c.AttachedRigidbody?.Body is { } body)
        {
            foreach (var f in c.Fixtures) body.Remove(f);
        }
        c.Fixtures.Clear();
        if (c.AttachedRigidbody is { } rb)
        {
            rb.Attached.Remove(c);
            c.AttachedRigidbody = null;
            rb.CollidersChanged();
        }
    }

    private void ApplyFilter(Collider2D c, int layer)
    {
        c.SyncedLayer = layer;
        var category = (Category)(1 << layer);
        var with = (Category)collidesWith[layer];
        foreach (var f in c.Fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = with;
        }
    }

    /// <summary>A collider's place in its body's frame, from the two transforms.</summary>
    private static ShapeFrame RelativeFrame(Transform collider, Transform body)
    {
        if (collider == body) return new ShapeFrame(Vector2.Zero, 0, collider.LossyScale);
        var local = Transform.Rotate(collider.Position - body.Position, -body.Rotation);
        return new ShapeFrame(local, collider.Rotation - body.Rotation, collider.LossyScale);
    }

    /// <summary>Changes whenever a transform between a collider and its body (that one excluded) changes.</summary>
    private static uint ChainVersion(Transform from, Transform stopAt)
    {
        uint sum = 0;
        for (var t = from; t is not null && t != stopAt; t = t.Parent) sum = unchecked(sum * 31 + t.Version + 1);
        return sum;
    }

    private static void RecordBodyPose(Rigidbody2D rb)
    {
        var t = rb.Transform;
        rb.SyncedPosition = t.Position;
        rb.SyncedRotation = t.Rotation;
        rb.BodyPosition = rb.Body!.Position;
        rb.BodyRotation = rb.Body.Rotation;
    }
}
