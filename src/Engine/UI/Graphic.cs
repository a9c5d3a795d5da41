namespace Dunmarrow.Engine.UI;

/// <summary>Something the UI draws: a colour, and whether it catches touches.</summary>
public abstract class Graphic : Component
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a touch on this graphic stops here (a panel background blocks what lies behind).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a widget's state (hover, pressed, disabled) lays over <see cref="Color"/>.</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Colour, tint and an extra alpha (the canvas groups') combined, each channel clamped to 0..1.</summary>
    public Color Resolve(float alpha) => Multiply(Color, Tint, alpha);

    public static Color Multiply(Color c, Color tint, float alpha) => new(
        Math.Clamp(c.R * tint.R, 0, 1),
        Math.Clamp(c.G * tint.G, 0, 1),
        Math.Clamp(c.B * tint.B, 0, 1),
        Math.Clamp(c.A * tint.A * alpha, 0, 1));
}
