namespace Dunmarrow.Engine.Physics;

/// <summary>A force acts over the next physics step; an impulse changes the velocity at once (dv = j / m).</summary>
public enum ForceMode2D
{
    Force,
    Impulse,
}
