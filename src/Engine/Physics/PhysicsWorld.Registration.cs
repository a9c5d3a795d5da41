using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Dunmarrow.Engine.Physics;

/// <summary>Bodies and colliders joining and leaving the library's world as they are switched on and off.</summary>
public sealed partial class PhysicsWorld
{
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
        else
        {
            var body = rb.Body;
            bool wasEnabled = body.Enabled;
            var wasType = body.BodyType;
            rb.ApplyState();
            // The library drops every contact of a body switched off or given another type; triggers too.
            if (body.Enabled != wasEnabled || body.BodyType != wasType)
                foreach (var c in rb.Attached) triggers.EndPairsOf(c);
        }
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
            RebuildShapes(c);
        }
    }

    private void RebuildShapes(Collider2D c)
    {
        if (c.SizeOnly && ResizeInPlace(c)) return;
        RemoveShapes(c);
        AddShapes(c);
    }

    /// <summary>A size change on shapes that stay where they are: the same fixtures, a new size, the broad phase told.</summary>
    private bool ResizeInPlace(Collider2D c)
    {
        c.SizeOnly = false;
        var t = c.Transform;
        Body body;
        ShapeFrame frame;
        if (c.OwnBody is { } own)
        {
            if (t.LossyScale != c.SyncedScale) return false;
            body = own;
            frame = new ShapeFrame(Vector2.Zero, 0, c.SyncedScale);
        }
        else if (c.AttachedRigidbody is { Body: { } attached } rb && t.Parent == c.SyncedParent)
        {
            body = attached;
            frame = RelativeFrame(t, rb.Transform);
            c.SyncedChainVersion = ChainVersion(t, rb.Transform);
        }
        else return false;
        if (!c.ResizeShapes(c.Fixtures, frame)) return false;
        c.ShapeDirty = false;
        // Placing the body where it is recomputes its fixtures' bounds in the broad phase.
        var position = body.Position;
        body.SetTransform(position, body.Rotation);
        c.AttachedRigidbody?.CollidersChanged();
        return true;
    }

    private void AddBody(Rigidbody2D rb)
    {
        rb.CreateBody(aether).IgnoreCCD = true;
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
        c.SizeOnly = false;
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
            body = TakeSpareOwnBody(c) ?? aether.CreateBody(t.Position.ToAether(), t.Rotation * AetherMath.DegToRad, BodyType.Static);
            body.Tag = c;
            c.OwnBody = body;
            c.SyncedPosition = t.Position;
            c.SyncedRotation = t.Rotation;
            c.SyncedScale = t.LossyScale;
            frame = new ShapeFrame(Vector2.Zero, 0, c.SyncedScale);
        }

        int layer = CollisionLayer(c.GameObject);
        if (c.SpareFixtures.Count > 0 && c.ResizeShapes(c.SpareFixtures, frame))
        {
            foreach (var f in c.SpareFixtures)
            {
                body.Add(f);
                Dress(f, c);
            }
        }
        else
        {
            scratchShapes.Clear();
            try { c.BuildShapes(scratchShapes, frame); }
            catch (Exception e) { World.Log.Write($"{c.GetType().Name} on {c.Name}: shape could not be built: {e.Message}"); scratchShapes.Clear(); }
            foreach (var shape in scratchShapes) Dress(body.CreateFixture(shape), c);
            scratchShapes.Clear();
        }
        c.SpareFixtures.Clear();
        if (c.IsTrigger && c.Fixtures.Count > 0)
        {
            c.ListedAsTrigger = true;
            triggers.Add(c);
        }
        ApplyFilter(c, layer);
        c.AttachedRigidbody?.CollidersChanged();
        if (c.OwnBody == body) body.IgnoreCCD = true;
        posesStale = true;
    }

    private void RemoveShapes(Collider2D c)
    {
        if (c.ListedAsTrigger)
        {
            c.ListedAsTrigger = false;
            triggers.Remove(c);
        }
        triggers.EndPairsOf(c);
        // The fixtures (and a collider's own body) are kept for the collider's return: a shape switched
        // off and on again, as a pooled object is, comes back without allocating.
        c.SpareFixtures.Clear();
        if (c.OwnBody is { } own)
        {
            foreach (var f in c.Fixtures) own.Remove(f);
            aether.Remove(own);
            c.OwnBody = null;
            c.SpareOwnBody = own;
            c.SpareFixtures.AddRange(c.Fixtures);
        }
        else if (c.AttachedRigidbody?.Body is { } body)
        {
            foreach (var f in c.Fixtures) body.Remove(f);
            c.SpareFixtures.AddRange(c.Fixtures);
        }
        c.Fixtures.Clear();
        if (c.AttachedRigidbody is { } rb)
        {
            rb.Attached.Remove(c);
            c.AttachedRigidbody = null;
            rb.CollidersChanged();
        }
    }

    private static void Dress(Fixture f, Collider2D c)
    {
        f.Tag = c;
        f.IsSensor = c.IsTrigger;
        f.Friction = c.Friction;
        f.Restitution = c.Bounciness;
        c.Fixtures.Add(f);
    }

    /// <summary>A collider's own static body from before, back in the world at the collider's place.</summary>
    private Body? TakeSpareOwnBody(Collider2D c)
    {
        if (c.SpareOwnBody is not { World: null } body) return null;
        c.SpareOwnBody = null;
        aether.Add(body);
        body.SetTransform(c.Transform.Position.ToAether(), c.Transform.Rotation * AetherMath.DegToRad);
        return body;
    }

    /// <summary>Sets the library's filter of a collider's shapes; trigger shapes join none of its contacts.</summary>
    private void ApplyFilter(Collider2D c, int layer)
    {
        c.SyncedLayer = layer;
        var category = (Category)(1 << layer);
        var with = (Category)collidesWith[layer];
        foreach (var f in c.Fixtures)
        {
            f.CollisionCategories = f.IsSensor ? Category.None : category;
            f.CollidesWith = f.IsSensor ? Category.None : with;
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
}
