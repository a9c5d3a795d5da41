namespace Dunmarrow.Engine.Physics;

/// <summary>How a body moves: not at all, under forces and contacts, or only by its own velocity.</summary>
public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
