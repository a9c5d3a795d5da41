using System.Numerics;

namespace Dunmarrow.Engine.Rendering;

/// <summary>One live particle: where it is, where it goes, and how far through its life it is.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float Spin;
    public Color Color;

    /// <summary>Share of the life spent, 0 to 1.</summary>
    public readonly float Progress => Lifetime > 0 ? Math.Min(Age / Lifetime, 1f) : 1f;
}
