namespace Dunmarrow.Engine.Rendering;

public enum ParticleShape
{
    Circle,
    Square,

    /// <summary>A streak stretched along the particle's motion (sparks, shell glints).</summary>
    Spark,
}
