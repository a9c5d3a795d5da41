namespace Dunmarrow.Engine.Rendering;

/// <summary>What a sprite looks like. Shapes are drawn by the desktop; <see cref="Texture"/> uses the sprite's texture.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,

    /// <summary>A circle, or an ellipse when width and height differ.</summary>
    Circle,

    /// <summary>A rectangle with fully round ends along its longer side.</summary>
    Capsule,

    /// <summary>An isosceles triangle pointing along the object's up (its facing).</summary>
    Triangle,

    /// <summary>A circle's outline only, <see cref="SpriteRenderer.OutlineWidth"/> thick.</summary>
    Ring,

    Texture,
}
