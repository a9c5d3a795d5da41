using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Rect = Dunmarrow.Engine.UI.Rect;

namespace Dunmarrow.Desktop.Tests.Layout;

/// <summary>
/// Reads the UI as the last layout pass placed it and names what a player would see as a fault: two
/// things on top of each other, something cut off by the window's edge or sticking out of its panel,
/// something drawn over a modal layer, and a control under a modal layer that a click still reaches.
/// What counts, in any screen: every visible control (a widget or a stick, with what it holds), every
/// panel (an image that holds other elements), every solid image (a bar, a picture) and every text (by the
/// box its letters cover). A panel over the whole window that blocks touches and dims is a modal layer;
/// other images of the window's size are decoration. Rectangles are compared in window pixels, so canvases of any scale meet on one grid.
/// </summary>
internal static class LayoutAudit
{
    private const float MinAlpha = 0.05f;
    private const float ModalDim = 0.4f;
    private const float SolidAlpha = 0.5f;
    private const float Tolerance = 1;

    private enum Kind { Control, Panel, Text, Modal }

    private sealed record Block(Kind Kind, Transform Transform, Rect Screen, string Name, int Index)
    {
        public bool Covered { get; set; }
    }

    public static List<string> Check(UiSystem ui)
    {
        var faults = new List<string>();
        var blocks = Collect(ui);
        var window = new Rect(0, 0, ui.ScreenSize.X, ui.ScreenSize.Y);
        CheckModals(ui, blocks, faults);
        var shown = blocks.Where(b => b.Kind != Kind.Modal && !b.Covered).ToList();
        var reported = new List<(Transform, Transform)>();
        for (int i = 0; i < shown.Count; i++)
        {
            var a = shown[i];
            if (!Within(a.Screen, window)) faults.Add($"{a.Name} is cut off by the window's edge ({Show(a.Screen)} in {window.Width}×{window.Height})");
            if (PanelAround(a, shown) is { } panel && !Within(a.Screen, panel.Screen)) faults.Add($"{a.Name} sticks out of {panel.Name}");
            for (int j = i + 1; j < shown.Count; j++)
            {
                var b = shown[j];
                if (Nested(a, b) || !Overlap(a.Screen, b.Screen) || Within(reported, a, b)) continue;
                reported.Add((a.Transform, b.Transform));
                faults.Add($"{b.Name} lies over {a.Name} ({Show(a.Screen.Intersect(b.Screen))})");
            }
        }
        return faults;
    }

    /// <summary>A modal layer covers everything drawn before it; only its own elements, or a later modal layer, may follow it.</summary>
    private static void CheckModals(UiSystem ui, List<Block> blocks, List<string> faults)
    {
        Block? top = null;
        foreach (var b in blocks)
        {
            if (b.Kind == Kind.Modal)
            {
                foreach (var under in blocks) if (under.Index < b.Index) under.Covered = true;
                top = b;
            }
            else if (top is not null && !b.Transform.IsChildOf(top.Transform))
            {
                faults.Add($"{b.Name} is drawn over the modal layer {top.Name}");
            }
        }
        foreach (var c in blocks.Where(b => b.Kind == Kind.Control && b.Covered))
        {
            var centre = new Vector2(c.Screen.X + c.Screen.Width / 2, c.Screen.Y + c.Screen.Height / 2);
            int hit = ui.HitTest(centre);
            var by = hit >= 0 ? ui.Elements[hit].Rect.Transform : null;
            bool blocked = by is not null && blocks.Any(m => m.Kind == Kind.Modal && m.Index > c.Index && by.IsChildOf(m.Transform));
            if (!blocked) faults.Add($"{c.Name} can still be clicked under a modal layer (the click lands on {by?.GameObject.Name ?? "nothing"})");
        }
    }

    private static List<Block> Collect(UiSystem ui)
    {
        var blocks = new List<Block>();
        var controls = new List<Transform>();
        var elements = ui.Elements;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            var go = e.Rect.GameObject;
            if (e.Alpha < MinAlpha || controls.Any(c => go.Transform.IsChildOf(c))) continue;
            var visible = e.HasClip ? e.WorldRect.Intersect(e.Clip) : e.WorldRect;
            if (visible.Width < Tolerance || visible.Height < Tolerance) continue;
            var screen = e.Canvas.CanvasToScreen(visible);
            if (IsControl(go))
            {
                controls.Add(go.Transform);
                blocks.Add(new Block(Kind.Control, go.Transform, screen, Describe(go), i));
            }
            else if (go.GetComponent<Image>() is { Enabled: true } image && Shows(image, e.Alpha, HoldsElements(go)))
            {
                bool whole = Within(e.Canvas.Rect, visible);
                if (!whole) blocks.Add(new Block(Kind.Panel, go.Transform, screen, PathOf(go), i));
                else if (HoldsElements(go) && image.RaycastTarget && e.BlocksRaycasts && image.Color.A * e.Alpha >= ModalDim)
                    blocks.Add(new Block(Kind.Modal, go.Transform, screen, PathOf(go), i));
            }
            else if (go.GetComponent<Label>() is { Enabled: true } label && label.PlainText.Trim().Length > 0 && label.Color.A * e.Alpha >= MinAlpha
                && Ink(label, e, visible) is { } ink)
            {
                blocks.Add(new Block(Kind.Text, go.Transform, e.Canvas.CanvasToScreen(ink), $"\"{Short(label.PlainText)}\" ({PathOf(go)})", i));
            }
        }
        return blocks;
    }

    private static bool IsControl(GameObject go) =>
        go.GetComponent<Selectable>() is { Enabled: true } || go.GetComponent<FixedJoystick>() is { Enabled: true };

    private static bool HoldsElements(GameObject go) =>
        go.Transform.Children.Any(c => c.GameObject.ActiveSelf && c.GameObject.GetComponent<RectTransform>() is not null);

    /// <summary>
    /// A panel shows when anything of it can be seen; an image that holds nothing counts only when it is
    /// solid (a bar, a picture), as faint ones are shading and underlays.
    /// </summary>
    private static bool Shows(Image image, float alpha, bool holds) => holds
        ? image.Color.A * alpha >= 0.02f || image.OutlineWidth > 0 && image.OutlineColor.A * alpha >= MinAlpha
        : image.Color.A * alpha >= SolidAlpha;

    /// <summary>The box the label's letters cover, in canvas units, as the renderer lays them out.</summary>
    private static Rect? Ink(Label label, in UiElement e, Rect visible)
    {
        var layout = label.LayoutIn(e.LocalSize);
        var s = new Vector2(MathF.Abs(e.Scale.X), MathF.Abs(e.Scale.Y));
        var r = e.WorldRect;
        Rect? box = null;
        foreach (var seg in layout.Segments)
        {
            if (seg.IsBlank) continue;
            var piece = new Rect(r.X + seg.X * s.X, r.YMax - (seg.Y + seg.Size) * s.Y, seg.Width * s.X, seg.Size * s.Y);
            box = box is { } b ? Rect.FromMinMax(Vector2.Min(b.Min, piece.Min), Vector2.Max(b.Max, piece.Max)) : piece;
        }
        if (box is not { } ink) return null;
        // A list's clip hides what lies outside it; overflowing text outside any clip still shows.
        if (e.HasClip) ink = ink.Intersect(visible);
        return ink.Width >= Tolerance && ink.Height >= Tolerance ? ink : null;
    }

    /// <summary>The nearest panel that holds this block.</summary>
    private static Block? PanelAround(Block b, List<Block> shown)
    {
        for (var t = b.Transform.Parent; t is not null; t = t.Parent)
            if (shown.FirstOrDefault(p => p.Kind == Kind.Panel && p.Transform == t) is { } panel) return panel;
        return null;
    }

    /// <summary>Whether the pair lies inside a pair already reported (a panel's texts over what the panel covers).</summary>
    private static bool Within(List<(Transform A, Transform B)> reported, Block a, Block b) =>
        reported.Any(p => a.Transform.IsChildOf(p.A) && b.Transform.IsChildOf(p.B) || a.Transform.IsChildOf(p.B) && b.Transform.IsChildOf(p.A));

    private static bool Nested(Block a, Block b) => a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform);

    private static bool Overlap(Rect a, Rect b)
    {
        var i = a.Intersect(b);
        return i.Width > Tolerance && i.Height > Tolerance;
    }

    private static bool Within(Rect inner, Rect outer) =>
        inner.X >= outer.X - Tolerance && inner.Y >= outer.Y - Tolerance && inner.XMax <= outer.XMax + Tolerance && inner.YMax <= outer.YMax + Tolerance;

    /// <summary>A control by its path and, for a button, its caption.</summary>
    private static string Describe(GameObject go) =>
        go.FindInChildren("Text")?.GetComponent<Label>() is { PlainText.Length: > 0 } text ? $"{PathOf(go)} \"{Short(text.PlainText)}\"" : PathOf(go);

    private static string PathOf(GameObject go) => go.Transform.Parent is { } p ? $"{p.GameObject.Name}/{go.Name}" : go.Name;

    private static string Short(string text)
    {
        var line = text.ReplaceLineEndings(" ").Trim();
        return line.Length <= 28 ? line : line[..27] + "…";
    }

    private static string Show(Rect r) => $"x {r.X:0}..{r.XMax:0}, y {r.Y:0}..{r.YMax:0}";
}
