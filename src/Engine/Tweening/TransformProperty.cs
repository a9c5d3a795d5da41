namespace Dunmarrow.Engine.Tweening;

/// <summary>Which local value of a transform a transform tween drives.</summary>
public enum TransformProperty
{
    Scale,
    Position,
    Rotation,
}
