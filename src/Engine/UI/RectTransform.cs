using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle, in canvas units (y up). The anchors mark two
/// points of the parent as fractions of its size; <see cref="SizeDelta"/> is the element's size beyond
/// the anchors' span, and <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/> away from the
/// anchors' reference point. Equal anchors give a fixed-size element; anchors (0,0)-(1,1) stretch it
/// over the parent. The object's <c>Transform.LocalScale</c> scales the element and its children about
/// the pivot; rotation is not used by the UI. A parent without a rectangle passes its own one through.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = Finite(value, anchorMin); }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = Finite(value, anchorMax); }
    public Vector2 Pivot { get => pivot; set => pivot = Finite(value, pivot); }
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    internal int PassStamp;
    internal int PassIndex;

    /// <summary>When set, children are drawn and hit only inside this element (scroll views).</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>Bottom-left corner relative to the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * pivot;
        set
        {
            var shift = value - OffsetMin;
            SizeDelta -= shift;
            AnchoredPosition += shift * (Vector2.One - pivot);
        }
    }

    /// <summary>Top-right corner relative to the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - pivot);
        set
        {
            var shift = value - OffsetMax;
            SizeDelta += shift;
            AnchoredPosition += shift * pivot;
        }
    }

    /// <summary>The element's own size, before any scale.</summary>
    public Vector2 Size
    {
        get
        {
            Resolve(out var local, out _, out _);
            return local.Size;
        }
    }

    /// <summary>The element as drawn, in its canvas's units, scales of it and its ancestors applied.</summary>
    public Rect WorldRect
    {
        get
        {
            Resolve(out var local, out var offset, out var scale);
            return Map(local, offset, scale);
        }
    }

    /// <summary>The canvas this element is laid out on, or null outside any canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>Whether a window point lies on this element (its clip by scroll views not considered).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var canvas = Canvas;
        var p = canvas?.ScreenToCanvas(screen) ?? ScreenToDefaultCanvas(screen);
        return WorldRect.Contains(p);
    }

    /// <summary>The element's rectangle in its parent's space, given the parent's rectangle there.</summary>
    public Rect LocalRectIn(Rect parent)
    {
        var a0 = parent.PointAt(anchorMin);
        var a1 = parent.PointAt(anchorMax);
        var size = a1 - a0 + SizeDelta;
        var pivotAt = PivotIn(a0, a1);
        var min = pivotAt - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    private Vector2 PivotIn(Vector2 a0, Vector2 a1) => a0 + (a1 - a0) * pivot + AnchoredPosition;

    /// <summary>
    /// Lays this element out under a parent: its rectangle in the parent's space and the mapping
    /// (canvas = offset + scale × local) that its own scale about the pivot adds to the parent's.
    /// </summary>
    internal void LayoutUnder(Rect parent, Vector2 parentOffset, Vector2 parentScale, out Rect local, out Vector2 offset, out Vector2 scale)
    {
        local = LocalRectIn(parent);
        var p = local.PointAt(pivot);
        var own = Transform.LocalScale;
        offset = parentOffset + parentScale * (p - own * p);
        scale = parentScale * own;
    }

    internal static Rect Map(Rect local, Vector2 offset, Vector2 scale) =>
        new Rect(offset.X + scale.X * local.X, offset.Y + scale.Y * local.Y, scale.X * local.Width, scale.Y * local.Height).Normalised();

    /// <summary>Walks up to the canvas and back down, for a rectangle asked for outside the frame's layout pass.</summary>
    private void Resolve(out Rect local, out Vector2 offset, out Vector2 scale)
    {
        if (GetComponent<Canvas>() is { } canvas)
        {
            local = canvas.Rect;
            offset = Vector2.Zero;
            scale = Vector2.One;
            return;
        }
        var parent = ParentRect();
        Rect parentLocal;
        Vector2 parentOffset, parentScale;
        if (parent is null)
        {
            parentLocal = DefaultCanvasRect();
            parentOffset = Vector2.Zero;
            parentScale = Vector2.One;
        }
        else
        {
            parent.Resolve(out parentLocal, out parentOffset, out parentScale);
        }
        LayoutUnder(parentLocal, parentOffset, parentScale, out local, out offset, out scale);
    }

    private RectTransform? ParentRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectTransform>() is { } r) return r;
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c.GetComponent<RectTransform>();
        }
        return null;
    }

    private Rect DefaultCanvasRect()
    {
        var screen = World.Ui.ScreenSize;
        float s = Canvas.ScaleFor(screen, UiSystem.ReferenceResolution);
        return new Rect(0, 0, screen.X / s, screen.Y / s);
    }

    private Vector2 ScreenToDefaultCanvas(Vector2 screen)
    {
        var size = World.Ui.ScreenSize;
        float s = Canvas.ScaleFor(size, UiSystem.ReferenceResolution);
        return new Vector2(screen.X / s, (size.Y - screen.Y) / s);
    }

    private static Vector2 Finite(Vector2 v, Vector2 fallback) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;
}
