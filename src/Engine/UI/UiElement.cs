namespace Dunmarrow.Engine.UI;

/// <summary>
/// One element as the frame's layout pass found it, in drawing order (back to front).
/// </summary>
/// <param name="WorldRect">The element in its canvas's units, scales applied.</param>
/// <param name="Alpha">Product of the canvas groups above it (and the dimming of a disabled widget's content).</param>
/// <param name="Clip">Where scroll views above it let it show; only meaningful with <paramref name="HasClip"/>.</param>
/// <param name="IsTarget">Whether a touch can land on it (a widget, or a graphic that catches touches).</param>
public readonly record struct UiElement(
    RectTransform Rect,
    Canvas Canvas,
    Rect WorldRect,
    float Alpha,
    Rect Clip,
    bool HasClip,
    bool Interactable,
    bool BlocksRaycasts,
    bool IsTarget)
{
    public bool IsVisibleAt(System.Numerics.Vector2 canvasPoint) =>
        WorldRect.Contains(canvasPoint) && (!HasClip || Clip.Contains(canvasPoint));
}
