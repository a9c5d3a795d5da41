using System.Numerics;

namespace Dunmarrow.Engine.Rendering;

/// <summary>A round hole in the darkness around its object (the sensing circle, a glow stick).</summary>
public sealed class LightCircle : Component
{
    /// <summary>Radius in world units, before the object's scale.</summary>
    public float Radius { get; set; } = 1.5f;

    /// <summary>How much of the darkness is removed at the centre, 0 to 1.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Share of the radius over which the light fades out at its rim, 0 (hard) to 1 (from the centre).</summary>
    public float Softness { get; set; } = 0.35f;

    public Vector2 Offset { get; set; }

    /// <summary>Radius after the object's scale.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public Vector2 WorldCentre => Transform.TransformPoint(Offset);
}
