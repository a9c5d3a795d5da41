using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>
/// While an overlay shows, the HUD controls lying under it fade out and let touches through, so nothing
/// reads or answers beneath it; their keys and bindings still work. What is covered is worked out from
/// the laid-out rectangles when the overlay opens, so it follows the window's size.
/// </summary>
public sealed class OverlayCover : Component
{
    /// <summary>The overlay's full rectangle (not a window that grows open inside it).</summary>
    public RectTransform? Area;

    /// <summary>The HUD whose children may be covered; the overlay's own object is never.</summary>
    public Transform? Hud;
    public GameObject? Overlay;

    private readonly List<(CanvasGroup Group, float Alpha, bool Blocks)> covered = [];

    public bool IsCovering => covered.Count > 0;

    public void Cover()
    {
        Uncover();
        if (Area is null || Hud is null) return;
        var area = Area.WorldRect;
        foreach (var child in Hud.Children)
        {
            var go = child.GameObject;
            if (go == Overlay || !go.ActiveSelf || go.GetComponent<RectTransform>() is not { } rect || !Overlaps(rect.WorldRect, area)) continue;
            if (!TakesTouches(go.Transform)) continue;
            var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
            covered.Add((group, group.Alpha, group.BlocksRaycasts));
            group.Alpha = 0;
            group.BlocksRaycasts = false;
        }
    }

    public void Uncover()
    {
        foreach (var (group, alpha, blocks) in covered)
        {
            if (group.Destroyed) continue;
            group.Alpha = alpha;
            group.BlocksRaycasts = blocks;
        }
        covered.Clear();
    }

    protected override void OnDestroy() => covered.Clear();

    private static bool Overlaps(Rect a, Rect b)
    {
        var i = a.Intersect(b);
        return i.Width > 0 && i.Height > 0;
    }

    /// <summary>A widget or a graphic that stops touches, anywhere in the subtree.</summary>
    private static bool TakesTouches(Transform t)
    {
        foreach (var c in t.GameObject.Components)
            if (c is IPointerHandler || c is Graphic { RaycastTarget: true }) return true;
        foreach (var child in t.Children)
            if (TakesTouches(child)) return true;
        return false;
    }
}
