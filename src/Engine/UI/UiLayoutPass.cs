/*
 * Flattens the active canvases into one back-to-front list that drawing and hit testing read. Run
 * sorts the canvases, then Visit walks each tree depth first, passing alpha, clip and input flags
 * down by value so siblings cannot affect each other. Each listed RectTransform keeps the pass
 * stamp and its list index, which lets TryGet find its entry without a search. The lists are
 * cleared and refilled in place, so an index is good only until the next Run.
 */
using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// Walks every active canvas, back to front, laying out each element once and noting what drawing
/// and hit testing need: its rectangle, alpha, clip, and whether it takes touches.
/// </summary>
internal sealed class UiLayoutPass
{
    /// <summary>Alpha of what sits on a widget that cannot be used (its label), so it reads as off.</summary>
    public const float DisabledContentAlpha = 0.5f;

    private readonly List<UiElement> elements = new(256);
    private readonly List<Canvas> sorted = [];

    public IReadOnlyList<UiElement> Elements => elements;
    public IReadOnlyList<Canvas> Canvases => sorted;
    public int Stamp { get; private set; }

    public void Run(List<Canvas> canvases)
    {
        Stamp++;
        elements.Clear();
        sorted.Clear();
        foreach (var c in canvases) if (c.IsActiveAndEnabled) Insert(c);
        foreach (var canvas in sorted)
        {
            var area = canvas.Rect;
            Visit(canvas.GameObject, canvas, area, Vector2.Zero, Vector2.One, 1, true, true, default, false, true);
        }
    }

    public bool TryGet(RectTransform? rect, out UiElement element)
    {
        // An old stamp means the latest pass did not reach this element, for example because it
        // was inactive; the index is then left over from an earlier list and must not be used.
        if (rect is not null && rect.PassStamp == Stamp && rect.PassIndex < elements.Count && elements[rect.PassIndex].Rect == rect)
        {
            element = elements[rect.PassIndex];
            return true;
        }
        element = default;
        return false;
    }

    /// <summary>Sort order first, then creation order; canvases are few, so insertion keeps it simple.</summary>
    private void Insert(Canvas c)
    {
        // Walks back from the end: with sort orders 0, 0, 5 in place, a newer canvas of order 0
        // steps over the 5 and lands third.
        int i = sorted.Count;
        while (i > 0 && (sorted[i - 1].SortOrder > c.SortOrder || (sorted[i - 1].SortOrder == c.SortOrder && sorted[i - 1].Sequence > c.Sequence))) i--;
        sorted.Insert(i, c);
    }

    private void Visit(GameObject go, Canvas canvas, Rect parent, Vector2 parentOffset, Vector2 parentScale,
        float alpha, bool interactable, bool blocks, Rect clip, bool hasClip, bool root)
    {
        if (!go.ActiveInHierarchy) return;
        // An enabled nested canvas is visited as a root of its own from Run, so entering it here
        // would list its elements twice.
        if (!root && go.GetComponent<Canvas>() is { Enabled: true }) return;

        var rt = go.GetComponent<RectTransform>();
        Rect local = parent;
        Vector2 offset = parentOffset, scale = parentScale;
        if (root)
        {
            local = canvas.Rect;
            offset = Vector2.Zero;
            scale = Vector2.One;
        }
        else if (rt is not null)
        {
            // The stack's size follows its children, so it is arranged before its own rectangle is
            // worked out.
            if (go.GetComponent<LayoutVertical>() is { Enabled: true } stack) stack.Arrange();
            rt.LayoutUnder(parent, parentOffset, parentScale, out local, out offset, out scale);
        }

        if (go.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }

        if (rt is not null)
        {
            var world = RectTransform.Map(local, offset, scale);
            rt.PassStamp = Stamp;
            // Count is the slot the Add below fills, so it has to be read first.
            rt.PassIndex = elements.Count;
            elements.Add(new UiElement(rt, canvas, world, scale, alpha, clip, hasClip, interactable, blocks, IsTarget(go)));
            if (go.GetComponent<ScrollView>() is { Enabled: true } scroll) scroll.ApplyLayout(local);
            // Narrowed only after the element is listed: a scroll view is cut by the clips above
            // it, its children by its own rectangle too.
            if (rt.ClipsChildren)
            {
                clip = hasClip ? clip.Intersect(world) : world;
                hasClip = true;
            }
        }

        // Also applied after listing, so just the content dims: under a group alpha of 0.8, a
        // disabled button stays at 0.8 and its label gets 0.4.
        if (go.GetComponent<Selectable>() is { } widget && !widget.IsInteractable) alpha *= DisabledContentAlpha;

        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].GameObject, canvas, local, offset, scale, alpha, interactable, blocks, clip, hasClip, false);
    }

    private static bool IsTarget(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            if (c is IPointerHandler || c is Graphic { RaycastTarget: true }) return true;
        }
        return false;
    }
}
