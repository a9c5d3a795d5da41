namespace Dunmarrow.Engine.UI;

/// <summary>
/// One element as the frame's layout pass found it, in drawing order (back to front).
/// </summary>
/// <param name="WorldRect">The element in its canvas's units, scales applied.</param>
/// <param name="Scale">The element's scale with its ancestors', so its own size is the rectangle's over this.</param>
/// <param name="Alpha">Product of the canvas groups above it (and the dimming of a disabled widget's content).</param>
/// <param name="Clip">Where scroll views above it let it show; only meaningful with <paramref name="HasClip"/>.</param>
/// <param name="IsTarget">Whether a touch can land on it (a widget, or a graphic that catches touches).</param>
public readonly record struct UiElement(
    RectTransform Rect,
    Canvas Canvas,
    Rect WorldRect,
    System.Numerics.Vector2 Scale,
    float Alpha,
    Rect Clip,
    bool HasClip,
    bool Interactable,
    bool BlocksRaycasts,
    bool IsTarget)
{
    /// <summary>The element's size before scaling: the box its text is laid out in.</summary>
    public System.Numerics.Vector2 LocalSize => new(Scale.X != 0 ? WorldRect.Width / MathF.Abs(Scale.X) : 0, Scale.Y != 0 ? WorldRect.Height / MathF.Abs(Scale.Y) : 0);

    public bool IsVisibleAt(System.Numerics.Vector2 canvasPoint) =>
        WorldRect.Contains(canvasPoint) && (!HasClip || Clip.Contains(canvasPoint));
}
