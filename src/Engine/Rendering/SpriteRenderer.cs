using System.Numerics;

namespace Dunmarrow.Engine.Rendering;

/// <summary>A coloured shape or texture centred on its object, turned and scaled with it.</summary>
public sealed class SpriteRenderer : Renderer
{
    public SpriteShape Shape { get; set; } = SpriteShape.Rectangle;

    /// <summary>Width and height in world units, before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Fill colour; multiplies the texture for <see cref="SpriteShape.Texture"/>.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Corner radius of a rounded rectangle, in world units.</summary>
    public float CornerRadius { get; set; } = 0.1f;

    /// <summary>Outline drawn outside the shape, in world units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    public TextureData? Texture { get; set; }

    /// <summary>How often the texture repeats across the sprite (floors tile a small texture).</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;
}
