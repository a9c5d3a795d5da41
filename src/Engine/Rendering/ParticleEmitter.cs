using System.Numerics;

namespace Dunmarrow.Engine.Rendering;

/// <summary>
/// Short-lived particles (sparks, smoke, blood). Emitted in a cone around the object's up, simulated each
/// frame into a fixed array; when it is full, new particles are dropped rather than allocated.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    // Made at the first emission: many emitters (those of effects never set off on this phone) never emit.
    private Particle[] particles = [];
    private int capacity = 64;
    private uint random;
    private float emitDebt;

    /// <summary>Most particles alive at once.</summary>
    public int Capacity
    {
        get => capacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == capacity) return;
            capacity = value;
            if (particles.Length > 0) Array.Resize(ref particles, value);
            Count = Math.Min(Count, value);
        }
    }

    public int Count { get; private set; }

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, Count);

    public FloatRange Lifetime { get; set; } = new(0.4f, 0.8f);

    /// <summary>Start speed in world units per second.</summary>
    public FloatRange Speed { get; set; } = new(1f, 3f);

    /// <summary>Start size (diameter) in world units.</summary>
    public FloatRange Size { get; set; } = new(0.06f, 0.12f);

    /// <summary>Size at the end of life as a share of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Each particle starts with a colour between these two.</summary>
    public Color StartColorA { get; set; } = Color.White;
    public Color StartColorB { get; set; } = Color.White;

    /// <summary>The colour is blended towards this over the life, alpha included.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Whether the colour moves towards <see cref="EndColor"/>; off keeps the start colour.</summary>
    public bool BlendToEndColor { get; set; }

    /// <summary>Fades alpha to zero over the life.</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>Share of speed lost per second.</summary>
    public float Drag { get; set; } = 2f;

    public Vector2 Gravity { get; set; }

    /// <summary>Width of the emission cone in degrees around the object's up; 360 emits all round.</summary>
    public float SpreadAngle { get; set; } = 360f;

    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Spin in degrees per second, each particle anywhere in the range.</summary>
    public FloatRange Spin { get; set; } = new(0);

    /// <summary>Particles per second emitted continuously while enabled; 0 emits only on <see cref="Emit(int)"/>.</summary>
    public float EmissionRate { get; set; }

    public ParticleShape ParticleShape { get; set; } = ParticleShape.Circle;

    /// <summary>Length of a spark per unit of speed, in seconds of motion.</summary>
    public float SparkStretch { get; set; } = 0.05f;

    /// <summary>Particles keep their world position when the emitter moves; off moves them with it.</summary>
    public bool SimulateInWorldSpace { get; set; } = true;

    /// <summary>Makes the particle buffer now, for an emitter that is sure to emit later and must not allocate then.</summary>
    public void Reserve()
    {
        if (particles.Length == 0) particles = new Particle[capacity];
    }

    /// <summary>Emits from the object's position along its up.</summary>
    public void Emit(int count) => Emit(count, Transform.Position, Transform.Up);

    /// <summary>Emits from a point along a direction (an impact on a wall emits along its normal).</summary>
    public void Emit(int count, Vector2 position, Vector2 direction)
    {
        float baseAngle = direction.LengthSquared() > 1e-10f ? MathF.Atan2(direction.Y, direction.X) : MathF.PI / 2;
        var local = SimulateInWorldSpace ? position : Transform.InverseTransformPoint(position);
        if (!SimulateInWorldSpace) baseAngle -= Transform.Rotation * (MathF.PI / 180f);
        if (particles.Length == 0 && count > 0) particles = new Particle[capacity];
        for (int n = 0; n < count && Count < particles.Length; n++)
        {
            float angle = baseAngle + (Next() - 0.5f) * SpreadAngle * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var start = local;
            if (EmitRadius > 0)
            {
                float a = Next() * MathF.Tau;
                start += new Vector2(MathF.Cos(a), MathF.Sin(a)) * EmitRadius * MathF.Sqrt(Next());
            }
            particles[Count++] = new Particle
            {
                Position = start,
                Velocity = dir * Speed.Lerp(Next()),
                Lifetime = MathF.Max(Lifetime.Lerp(Next()), 1e-3f),
                StartSize = Size.Lerp(Next()),
                Rotation = Next() * 360f,
                Spin = Spin.Lerp(Next()),
                Color = Color.Lerp(StartColorA, StartColorB, Next()),
            };
        }
    }

    public void Clear() => Count = 0;

    /// <summary>Advances every particle by <paramref name="dt"/> and drops the expired ones.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (EmissionRate > 0)
        {
            emitDebt += EmissionRate * dt;
            int due = (int)emitDebt;
            emitDebt -= due;
            if (due > 0) Emit(due);
        }
        float keep = 1f / (1f + Drag * dt);
        for (int i = 0; i < Count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in and look at this slot again.
                p = particles[--Count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    /// <summary>Size of a particle now, in world units.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1 + (EndSizeFactor - 1) * p.Progress);

    /// <summary>Colour of a particle now.</summary>
    public Color ColorOf(in Particle p)
    {
        float t = p.Progress;
        var c = BlendToEndColor ? Color.Lerp(p.Color, EndColor, t) : p.Color;
        return FadeOut ? c with { A = c.A * (1 - t) } : c;
    }

    /// <summary>Where a particle is in the world.</summary>
    public Vector2 WorldPositionOf(in Particle p) => SimulateInWorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    protected override void Update() => Simulate(Time.DeltaTime);

    private float Next()
    {
        // xorshift32: the particles' own stream, so effects never disturb the world's seeded random. Its seed
        // comes from the world, in the order emitters first emit, so a replayed run draws the same particles.
        if (random == 0) random = World.NextEmitterSeed();
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) * (1f / 16777216f);
    }
}
