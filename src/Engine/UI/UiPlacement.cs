using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// Placing elements in one call, chained after the builders of <see cref="Ui"/>. Positions and sizes are
/// canvas units; y grows upwards, so rows below a top edge have negative y.
/// </summary>
public static class UiPlacement
{
    public static RectTransform Rect(this Component c) => c as RectTransform ?? c.GetComponent<RectTransform>() ?? c.GameObject.AddComponent<RectTransform>();

    /// <summary>A fixed-size element whose anchors and pivot sit on one reference point of the parent.</summary>
    public static T Place<T>(this T c, Alignment at, Vector2 position, Vector2 size) where T : Component
    {
        var rt = c.Rect();
        var point = at.ToPoint();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = point;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return c;
    }

    /// <summary>Covers the parent, less the given margins.</summary>
    public static T Stretch<T>(this T c, float left = 0, float top = 0, float right = 0, float bottom = 0) where T : Component
    {
        var rt = c.Rect();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return c;
    }

    /// <summary>
    /// A full-width band at a height measured from the parent's top edge (a row, a title bar):
    /// its top is <paramref name="fromTop"/> below that edge.
    /// </summary>
    public static T Row<T>(this T c, float fromTop, float height, float left = 0, float right = 0) where T : Component
    {
        var rt = c.Rect();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(-(left + right), height);
        rt.AnchoredPosition = new Vector2((left - right) / 2, -fromTop);
        return c;
    }

    public static T Anchor<T>(this T c, Vector2 min, Vector2 max, Vector2? pivot = null) where T : Component
    {
        var rt = c.Rect();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        if (pivot is { } p) rt.Pivot = p;
        return c;
    }

    public static T Colored<T>(this T g, Color color) where T : Graphic
    {
        g.Color = color;
        return g;
    }
}
