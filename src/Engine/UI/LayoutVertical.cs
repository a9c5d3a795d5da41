using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// Stacks the active children top to bottom with spacing: each child keeps its own height (its
/// vertical size), is anchored to the top, and by default spans the width between the paddings. With
/// <see cref="FitHeight"/> the element takes the stack's height (lists in a scroll view).
/// </summary>
public sealed class LayoutVertical : Component
{
    public float Spacing { get; set; } = 8;
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public bool ControlChildWidth { get; set; } = true;
    public bool FitHeight { get; set; } = true;

    /// <summary>Places the children now; the layout pass also runs it every frame.</summary>
    public void Arrange()
    {
        float y = PaddingTop;
        int placed = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt) continue;
            if (placed++ > 0) y += Spacing;
            float height = rt.SizeDelta.Y;
            if (ControlChildWidth)
            {
                rt.AnchorMin = new Vector2(0, 1);
                rt.AnchorMax = new Vector2(1, 1);
                rt.Pivot = new Vector2(0.5f, 1);
                rt.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), height);
                rt.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) / 2, -y);
            }
            else
            {
                rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1);
                rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1);
                rt.Pivot = new Vector2(rt.Pivot.X, 1);
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -y);
            }
            y += height;
        }
        y += PaddingBottom;
        if (FitHeight && GetComponent<RectTransform>() is { } own && own.AnchorMin.Y == own.AnchorMax.Y)
            own.SizeDelta = new Vector2(own.SizeDelta.X, y);
    }
}
