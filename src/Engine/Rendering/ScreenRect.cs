namespace Dunmarrow.Engine.Rendering;

/// <summary>A rectangle on the screen in pixels, from its top-left corner.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float CentreX => X + Width / 2;
    public float CentreY => Y + Height / 2;
}
