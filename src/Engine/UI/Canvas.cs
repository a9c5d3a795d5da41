using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// Root of a UI tree. Its children are laid out in canvas units: the reference resolution (1280×720)
/// scaled to fit the window, so the canvas is never narrower or shorter than the reference and grows
/// along the window's longer side. A layout that fits the reference fits every window, its edge-anchored
/// parts only moving apart. Canvas coordinates put (0,0) at the bottom-left, y up; the window's are
/// pixels from the top-left, y down. Canvases draw by <see cref="SortOrder"/>, then creation order, and
/// a canvas under another one still draws as its own root.
/// </summary>
public sealed class Canvas : Component
{
    private static long nextSequence;

    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>Whether Tab and the arrow keys may move focus here (the match HUD turns this off).</summary>
    public bool KeyboardNavigation { get; set; } = true;

    internal long Sequence { get; } = Interlocked.Increment(ref nextSequence);

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => ScaleFor(World.Ui.ScreenSize, ReferenceResolution);

    /// <summary>The canvas in canvas units; its area matches the reference resolution's.</summary>
    public Vector2 Size => World.Ui.ScreenSize / Scale;

    public Rect Rect => new(0, 0, Size.X, Size.Y);

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = Scale;
        return new Vector2(screen.X / s, (World.Ui.ScreenSize.Y - screen.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 point)
    {
        float s = Scale;
        return new Vector2(point.X * s, World.Ui.ScreenSize.Y - point.Y * s);
    }

    /// <summary>A canvas rectangle as window pixels: (X, Y) is its top-left corner.</summary>
    public Rect CanvasToScreen(Rect r)
    {
        float s = Scale;
        return new Rect(r.X * s, World.Ui.ScreenSize.Y - r.YMax * s, r.Width * s, r.Height * s);
    }

    internal static float ScaleFor(Vector2 screen, Vector2 reference)
    {
        float w = MathF.Max(1, screen.X), h = MathF.Max(1, screen.Y);
        float rw = MathF.Max(1, reference.X), rh = MathF.Max(1, reference.Y);
        return MathF.Min(w / rw, h / rh);
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => World.Ui.Register(this);
    protected override void OnDisable() => World.Ui.Unregister(this);
}
