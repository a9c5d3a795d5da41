namespace Dunmarrow.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Carries transforms moved by code into the bodies and static colliders, and picks up layer and
    /// shape changes. Runs before every step; queries run it first only after a registration.
    /// </summary>
    public void SyncTransforms()
    {
        posesStale = false;
        ShapesVersion++;
        for (int i = 0; i < bodies.Count; i++) SyncBody(bodies[i]);
        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
    }

    private void SyncIfStale()
    {
        if (posesStale && !stepping) SyncTransforms();
    }

    private void SyncBody(Rigidbody2D rb)
    {
        var t = rb.Transform;
        var position = t.Position;
        float rotation = t.Rotation;
        if (position != rb.SyncedPosition || rotation != rb.SyncedRotation)
        {
            if (PlaceIsFinite(t, position, rotation)) rb.Body!.SetTransform(position.ToAether(), rotation * AetherMath.DegToRad);
            else t.SetPositionAndRotation(rb.Body!.Position.ToNumerics(), rb.Body.Rotation * AetherMath.RadToDeg);
            RecordBodyPose(rb);
        }
        var scale = t.LossyScale;
        if (scale != rb.SyncedScale)
        {
            rb.SyncedScale = scale;
            foreach (var c in rb.Attached) c.NeedsRebuild();
        }
    }

    private void SyncCollider(Collider2D c)
    {
        int layer = CollisionLayer(c.GameObject);
        if (layer != c.SyncedLayer) ApplyFilter(c, layer);
        var t = c.Transform;
        if (t.Parent != c.SyncedParent) c.NeedsRebuild();
        else if (c.OwnBody is { } own)
        {
            var position = t.Position;
            float rotation = t.Rotation;
            if (position != c.SyncedPosition || rotation != c.SyncedRotation)
            {
                if (PlaceIsFinite(t, position, rotation)) own.SetTransform(position.ToAether(), rotation * AetherMath.DegToRad);
                else t.SetPositionAndRotation(c.SyncedPosition, c.SyncedRotation);
                c.SyncedPosition = t.Position;
                c.SyncedRotation = t.Rotation;
            }
            if (t.LossyScale != c.SyncedScale) c.NeedsRebuild();
        }
        else if (c.AttachedRigidbody is { } rb && c.GameObject != rb.GameObject
                 && ChainVersion(t, rb.Transform) != c.SyncedChainVersion)
        {
            c.NeedsRebuild();
        }
        if (!c.ShapeDirty) return;
        if (delivering) { Refresh(c); return; }
        RebuildShapes(c);
    }

    /// <summary>A transform set to a place that is not a number is put back where its body is.</summary>
    private bool PlaceIsFinite(Transform t, System.Numerics.Vector2 position, float rotation)
    {
        if (float.IsFinite(position.X + position.Y + rotation)) return true;
        World.Log.Write($"Physics: {t.GameObject.Name} was moved to ({position}, {rotation}°), which is not a finite place; it is put back where its body is.");
        return false;
    }

    /// <summary>Turns pending moves of bodies into the velocity that reaches them in one step.</summary>
    private void BeginMoves(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.MoveTarget is null && rb.RotationTarget is null) continue;
            var body = rb.Body!;
            rb.MoveRunning = true;
            rb.VelocityBeforeMove = body.LinearVelocity;
            rb.AngularVelocityBeforeMove = body.AngularVelocity;
            if (rb.MoveTarget is { } target)
                body.LinearVelocity = ((target - body.Position.ToNumerics()) / dt).ToAether();
            if (rb.RotationTarget is { } degrees)
            {
                float turn = degrees * AetherMath.DegToRad - body.Rotation;
                body.AngularVelocity = turn / dt;
            }
            rb.MoveTarget = null;
            rb.RotationTarget = null;
        }
    }

    /// <summary>
    /// Continuous collision keeps fast bodies from passing through walls, but the library allocates for
    /// every pair it tests, and it tests every pair of a moving body with a static or kinematic one that
    /// is not switched off. So it is on only for the bodies that move more than half their thinnest shape
    /// in this step (a dynamic one as a bullet, which the library tests against everything it touches);
    /// slower bodies cannot pass a wall in one step, and walls take part only through the fast body.
    /// </summary>
    private void UpdateContinuous(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            bool fast = body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static && body.Enabled && rb.Extent > 0
                        && body.LinearVelocity.Length() * dt > rb.Extent * 0.5f;
            // Only in the steps it could meet something: elsewhere the library's test finds nothing, at a cost.
            if (fast) fast = sweeps.MayTouch(rb, dt);
            if (fast == !body.IgnoreCCD) continue;
            body.IgnoreCCD = !fast;
            body.IsBullet = fast && body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic;
        }
    }

    /// <summary>Writes the place of every moving body back to its transform.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            rb.Forced = false;
            if (rb.MoveRunning)
            {
                rb.MoveRunning = false;
                body.LinearVelocity = rb.VelocityBeforeMove;
                body.AngularVelocity = rb.AngularVelocityBeforeMove;
            }
            if (body.Position == rb.BodyPosition && body.Rotation == rb.BodyRotation) continue;
            var t = rb.Transform;
            t.Position = body.Position.ToNumerics();
            if (body.Rotation != rb.BodyRotation) t.Rotation = body.Rotation * AetherMath.RadToDeg;
            RecordBodyPose(rb);
        }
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
