using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Dunmarrow.Engine.Physics;

/// <summary>
/// A body that moves its object: after each physics step the body's place is written to the transform,
/// and a transform moved by code is carried into the body before the next step (a teleport).
/// Colliders on this object, and on children without a body of their own, move with it.
/// The physics library moves a body at most 2 units per step: 100 units per second at 50 steps a second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private Vector2 velocity;
    private float angularVelocity;
    private float mass = 1f;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private bool freezeRotation;
    private bool simulated = true;

    internal Body? Body;

    /// <summary>The library body while this one is switched off, put back when it is switched on again.</summary>
    private Body? spareBody;
    internal readonly List<Collider2D> Attached = [];
    internal bool WantsSimulation;
    internal bool QueuedForSync;
    internal bool VelocityPending;

    internal Vector2 SyncedPosition;
    internal float SyncedRotation;
    internal Vector2 SyncedScale;

    /// <summary>The library body's place after the last sync, to tell whether the step moved it.</summary>
    internal nkast.Aether.Physics2D.Common.Vector2 BodyPosition;
    internal float BodyRotation;

    /// <summary>Half the thickness of the body's thinnest shape: moving less per step cannot pass a wall.</summary>
    internal float Extent;

    internal Vector2? MoveTarget;
    internal float? RotationTarget;
    internal bool MoveRunning;

    /// <summary>A force or torque waits for the coming step: its path is not the velocity's alone.</summary>
    internal bool Forced;
    internal nkast.Aether.Physics2D.Common.Vector2 VelocityBeforeMove;
    internal float AngularVelocityBeforeMove;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            if (Body is not null && !VelocityPending) { velocity = Velocity; angularVelocity = AngularVelocity; }
            bodyType = value;
            if (value == RigidbodyType2D.Static) { velocity = Vector2.Zero; angularVelocity = 0; }
            VelocityPending = true;
            RequestSync();
        }
    }

    /// <summary>Units per second. A static body has none.</summary>
    public Vector2 Velocity
    {
        get => Body is null || VelocityPending ? velocity : Body.LinearVelocity.ToNumerics();
        set
        {
            if (bodyType == RigidbodyType2D.Static || !Finite(value, nameof(Velocity))) return;
            velocity = value;
            if (Body is not null && !VelocityPending) Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is null || VelocityPending ? angularVelocity : Body.AngularVelocity * AetherMath.RadToDeg;
        set
        {
            if (bodyType == RigidbodyType2D.Static || !Finite(value, nameof(AngularVelocity))) return;
            angularVelocity = value;
            if (Body is not null && !VelocityPending) Body.AngularVelocity = value * AetherMath.DegToRad;
        }
    }

    /// <summary>Mass of the body whatever the size of its colliders; 1 unless set.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be above 0.");
            mass = value;
            ApplyMass();
        }
    }

    /// <summary>Damping of the velocity: the share lost per second, roughly, for small values.</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set { linearDrag = value; if (Body is not null) Body.LinearDamping = value; }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = value; if (Body is not null) Body.AngularDamping = value; }
    }

    /// <summary>Keeps the body from turning in contacts; code may still set the rotation.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (Body is not null) Body.FixedRotation = value; }
    }

    /// <summary>When false the body and its colliders leave the simulation and the queries until set again.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            RequestSync();
        }
    }

    /// <summary>The body's place in the world; the transform's before the body exists.</summary>
    public Vector2 Position => Body?.Position.ToNumerics() ?? Transform.Position;

    /// <summary>The body's rotation in degrees.</summary>
    public float Rotation => Body is null ? Transform.Rotation : Body.Rotation * AetherMath.RadToDeg;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null || bodyType != RigidbodyType2D.Dynamic || !Finite(force, nameof(AddForce))) return;
        if (VelocityPending)
        {
            if (mode == ForceMode2D.Impulse) velocity += force / mass;
            return;
        }
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(force.ToAether());
        else
        {
            Body.ApplyForce(force.ToAether());
            Forced = true;
        }
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / <see cref="Mass"/>.</summary>
    public void AddImpulse(Vector2 impulse) => AddForce(impulse, ForceMode2D.Impulse);

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null || VelocityPending || bodyType != RigidbodyType2D.Dynamic || !Finite(torque, nameof(AddTorque))) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyAngularImpulse(torque);
        else
        {
            Body.ApplyTorque(torque);
            Forced = true;
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> over the next physics step, pushing what is in the
    /// way; meant for kinematic bodies. A static body is placed there at once.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (!Finite(position, nameof(MovePosition))) return;
        if (bodyType == RigidbodyType2D.Static) { Transform.Position = position; return; }
        MoveTarget = position;
    }

    /// <summary>Turns the body to <paramref name="degrees"/> over the next physics step.</summary>
    public void MoveRotation(float degrees)
    {
        if (!Finite(degrees, nameof(MoveRotation))) return;
        if (bodyType == RigidbodyType2D.Static) { Transform.Rotation = degrees; return; }
        RotationTarget = degrees;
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

    // A value that is not a number would spread through the solver to every body it touches.
    private bool Finite(Vector2 v, string what) => Finite(v.X + v.Y, what);

    private bool Finite(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        if (GameObject is not null) World.Log.Write($"Rigidbody2D on {Name}: {what} refused a value that is not a finite number.");
        return false;
    }

    private void RequestSync()
    {
        if (GameObject is not null && WantsSimulation) World.Physics.Refresh(this);
    }

    internal static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    /// <summary>Creates the library body at the transform's place with this component's settings.</summary>
    internal Body CreateBody(nkast.Aether.Physics2D.Dynamics.World aether)
    {
        var t = Transform;
        var body = TakeSpare(aether, t) ?? aether.CreateBody(t.Position.ToAether(), t.Rotation * AetherMath.DegToRad, ToAether(bodyType));
        body.Tag = this;
        body.SleepingAllowed = false;
        body.FixedRotation = freezeRotation;
        body.LinearDamping = linearDrag;
        body.AngularDamping = angularDrag;
        body.Enabled = simulated;
        Body = body;
        VelocityPending = true;
        ApplyState();
        return body;
    }

    /// <summary>Brings the library body in line with type, simulation flag and any velocity set meanwhile.</summary>
    internal void ApplyState()
    {
        if (Body is not { } body) return;
        var type = ToAether(bodyType);
        if (body.BodyType != type)
        {
            body.BodyType = type;
            body.SleepingAllowed = false;
            ApplyMass();
        }
        if (body.Enabled != simulated) body.Enabled = simulated;
        if (VelocityPending)
        {
            VelocityPending = false;
            if (bodyType != RigidbodyType2D.Static)
            {
                body.LinearVelocity = velocity.ToAether();
                body.AngularVelocity = angularVelocity * AetherMath.DegToRad;
            }
        }
    }

    /// <summary>Keeps the chosen mass when colliders change, scaling the turning inertia with it.</summary>
    internal void ApplyMass()
    {
        if (Body is not { } body || body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        body.ResetMassData();
        float autoMass = body.Mass;
        var centre = body.LocalCenter;
        float centreSq = centre.X * centre.X + centre.Y * centre.Y;
        float autoInertia = body.Inertia - autoMass * centreSq;
        body.Mass = mass;
        if (autoMass > 0 && autoInertia > 0 && !freezeRotation)
            body.Inertia = autoInertia * (mass / autoMass) + mass * centreSq;
    }

    /// <summary>Mass and reach after colliders joined or left the body.</summary>
    internal void CollidersChanged()
    {
        ApplyMass();
        float extent = float.MaxValue;
        foreach (var c in Attached)
            foreach (var f in c.Fixtures) extent = MathF.Min(extent, ShapeExtent(f.Shape));
        Extent = extent == float.MaxValue ? 0 : extent;
    }

    private static float ShapeExtent(nkast.Aether.Physics2D.Collision.Shapes.Shape shape)
    {
        if (shape is not nkast.Aether.Physics2D.Collision.Shapes.PolygonShape polygon) return shape.Radius;
        var centre = polygon.MassData.Centroid.ToNumerics();
        float inner = float.MaxValue;
        for (int i = 0; i < polygon.Vertices.Count; i++)
            inner = MathF.Min(inner, Vector2.Dot(polygon.Normals[i].ToNumerics(), polygon.Vertices[i].ToNumerics() - centre));
        return inner;
    }

    /// <summary>The body this component had before, back in the world at the transform's place and at rest.</summary>
    private Body? TakeSpare(nkast.Aether.Physics2D.Dynamics.World aether, Transform t)
    {
        if (spareBody is not { World: null } body) return null;
        spareBody = null;
        aether.Add(body);
        body.BodyType = ToAether(bodyType);
        body.SetTransform(t.Position.ToAether(), t.Rotation * AetherMath.DegToRad);
        body.ResetDynamics();
        body.IsBullet = false;
        return body;
    }

    /// <summary>Remembers the velocity while the body is away, so it comes back moving.</summary>
    internal void ForgetBody()
    {
        if (Body is not null && !VelocityPending)
        {
            velocity = Body.LinearVelocity.ToNumerics();
            angularVelocity = Body.AngularVelocity * AetherMath.RadToDeg;
        }
        VelocityPending = true;
        spareBody = Body;
        Body = null;
    }
}
