namespace Dunmarrow.Engine.Physics;

/// <summary>
/// The engine's own layer numbers. A collider's layer is its object's <see cref="GameObject.Layer"/>; ray
/// casts and overlap tests take masks of layers. A game names its further layers in each world's
/// <see cref="LayerTable"/>.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
}
