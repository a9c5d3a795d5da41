using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>
/// While an overlay shows, what of the HUD lies under it is hidden whole and lets touches through, so
/// nothing shows half cut by its edge or answers beneath it; keys and bindings still reach it. Layers
/// spread over the screen with no look of their own (the soldier's controls) are looked into, so only
/// what the overlay really lies on goes. Worked out again each frame from the laid-out rectangles, so it follows the window's size
/// and what opens while the overlay shows.
/// </summary>
public sealed class OverlayCover : Component
{
    /// <summary>The overlay's full rectangle (not a window that grows open inside it).</summary>
    public RectTransform? Area;

    /// <summary>The HUD whose elements may be covered; the overlay's own object and layers of their own (modals) never are.</summary>
    public Transform? Hud;
    public GameObject? Overlay;

    private readonly Dictionary<GameObject, (CanvasGroup Group, float Alpha, bool Blocks)> covered = [];
    private readonly List<GameObject> under = [];
    private bool covering;

    public bool IsCovering => covering;

    public void Cover()
    {
        covering = true;
        Refresh();
    }

    public void Uncover()
    {
        covering = false;
        foreach (var go in covered.Keys.ToArray()) Restore(go);
    }

    protected override void LateUpdate()
    {
        if (covering) Refresh();
    }

    protected override void OnDestroy() => covered.Clear();

    private void Refresh()
    {
        under.Clear();
        if (Area is not null && Hud is not null) Collect(Hud, Area.WorldRect);
        foreach (var go in covered.Keys.ToArray())
            if (!under.Contains(go)) Restore(go);
        foreach (var go in under)
            if (!covered.ContainsKey(go)) Hide(go);
    }

    private void Collect(Transform parent, Rect area)
    {
        foreach (var child in parent.Children)
        {
            var go = child.GameObject;
            if (go == Overlay || go.Destroyed || go.GetComponent<Canvas>() is not null || go.GetComponent<RectTransform>() is not { } rect) continue;
            var r = rect.WorldRect;
            if (!Overlaps(r, area)) continue;
            bool around = Contains(r, area);
            // A layer spread over the screen (the soldier's controls) holds things of their own; a smaller group is one thing.
            if (around && IsGroup(go)) Collect(child, area);
            // Shading over the whole screen (the hit flash) lies around the overlay, not under it.
            else if (!around || TakesTouches(go.Transform)) under.Add(go);
        }
    }

    private void Hide(GameObject go)
    {
        var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        covered[go] = (group, group.Alpha, group.BlocksRaycasts);
        group.Alpha = 0;
        group.BlocksRaycasts = false;
    }

    private void Restore(GameObject go)
    {
        var (group, alpha, blocks) = covered[go];
        covered.Remove(go);
        if (group.Destroyed) return;
        group.Alpha = alpha;
        group.BlocksRaycasts = blocks;
    }

    private static bool Overlaps(Rect a, Rect b)
    {
        var i = a.Intersect(b);
        return i.Width > 0 && i.Height > 0;
    }

    private static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    /// <summary>An element with nothing of its own to show or touch, only children to place.</summary>
    private static bool IsGroup(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Graphic or IPointerHandler) return false;
        return true;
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
