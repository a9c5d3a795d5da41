using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// The UI of one world. Once a frame, before any component's Update, it lays the canvases out and
/// routes the frame's input: touches to the widget each came down on (topmost under the finger by
/// canvas sort order, then hierarchy order), the mouse hover, the wheel to the list under it, and
/// the keyboard to the focused widget. The desktop sets <see cref="ScreenSize"/> and the text measurer,
/// and draws <see cref="Elements"/> after the frame.
/// </summary>
public sealed class UiSystem(World world)
{
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    private readonly List<Canvas> canvases = [];
    private readonly List<Selectable> selectables = [];
    private readonly List<FixedJoystick> joysticks = [];
    private readonly List<TouchArea> touchAreas = [];
    private readonly List<Component> snapshot = [];
    private readonly UiLayoutPass pass = new();
    private PointerRouter? router;
    private FocusNavigator? navigator;
    private Selectable? hovered;
    private Vector2 screenSize = ReferenceResolution;
    private ITextMeasurer measurer = HeadlessTextMeasurer.Instance;

    internal World World { get; } = world;

    /// <summary>The window's size in pixels.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set => screenSize = float.IsFinite(value.X) && float.IsFinite(value.Y) ? Vector2.Max(value, Vector2.One) : screenSize;
    }

    /// <summary>Measures text for layout; a fixed-pitch estimate until the desktop installs its fonts'.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => measurer;
        set => measurer = value ?? HeadlessTextMeasurer.Instance;
    }

    /// <summary>The widget holding the keyboard focus (an input field while it is being edited).</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The usable widget under the mouse pointer, if any.</summary>
    public Selectable? Hovered => hovered is { IsActiveAndEnabled: true } h ? h : null;

    /// <summary>Whether the focus was reached by keyboard or pad, so it should be shown.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>True while an input field is being edited: game key bindings should stay quiet.</summary>
    public bool WantsKeyboard => Focused is InputField { IsActiveAndEnabled: true };

    /// <summary>
    /// Whether the UI acted on this frame's keys or pad (editing, moving the focus, activating a widget),
    /// so the game's own key bindings can leave them alone.
    /// </summary>
    public bool KeyboardConsumed { get; private set; }

    /// <summary>The elements of the last layout, back to front.</summary>
    public IReadOnlyList<UiElement> Elements => pass.Elements;

    /// <summary>The active canvases of the last layout, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => pass.Canvases;

    internal IReadOnlyList<Selectable> Selectables => selectables;

    private PointerRouter Router => router ??= new PointerRouter(this);
    private FocusNavigator Navigator => navigator ??= new FocusNavigator(this);

    /// <summary>Lays every canvas out again (the desktop calls it before drawing).</summary>
    public void UpdateLayout() => pass.Run(canvases);

    /// <summary>The topmost element a touch at this window point would land on, or -1.</summary>
    public int HitTest(Vector2 screen)
    {
        var elements = pass.Elements;
        Canvas? canvas = null;
        Vector2 p = default;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!e.IsTarget || !e.BlocksRaycasts) continue;
            if (e.Canvas != canvas)
            {
                canvas = e.Canvas;
                p = canvas.ScreenToCanvas(screen);
            }
            if (e.IsVisibleAt(p)) return i;
        }
        return -1;
    }

    /// <summary>Whether a touch at this window point would land on the UI.</summary>
    public bool IsOverUi(Vector2 screen) => HitTest(screen) >= 0;

    /// <summary>Whether this finger came down on the UI (a widget holds it, or a panel stopped it).</summary>
    public bool IsFingerOnUi(int fingerId) => Router.IsOnUi(fingerId);

    /// <summary>The widget holding this finger, if any.</summary>
    public Component? FingerOwner(int fingerId) => Router.CapturedBy(fingerId);

    /// <summary>Gives a widget the keyboard focus (null takes it away, ending any edit).</summary>
    public void Focus(Selectable? widget, bool keyboard = true)
    {
        if (widget is not null && !widget.IsInteractable) widget = null;
        FocusVisible = keyboard && widget is not null;
        if (Focused == widget) return;
        var old = Focused;
        Focused = widget;
        old?.OnFocusLost();
        if (widget is null || Focused != widget) return;
        widget.OnFocusGained();
        if (keyboard) widget.GetComponentInParent<ScrollView>()?.ScrollIntoView(widget.RectTransform);
    }

    public bool TryGetElement(Component component, out UiElement element) =>
        pass.TryGet(component as RectTransform ?? component.GetComponent<RectTransform>(), out element);

    internal void ProcessInput()
    {
        var input = World.Input;
        pass.Run(canvases);
        foreach (var area in touchAreas) area.BeginFrame();
        Router.Route(input.Touches);
        UpdateHover();
        if (input.MouseWheel != 0 && input.HasPointer) Wheel(input.MouseWheel, input.PointerPosition);
        if (Focused is { IsInteractable: false }) Focus(null, keyboard: false);
        KeyboardConsumed = Navigator.Process(input);
        RefreshWidgets();
        if (Focused is InputField field) field.KeepCaretVisible();
    }

    /// <summary>A finger came down on this widget (or on nothing): the focus leaves anything else.</summary>
    internal void PointerPressedOn(Component? owner)
    {
        if (Focused is not null && Focused != owner) Focus(null, keyboard: false);
        FocusVisible = false;
    }

    private void UpdateHover()
    {
        Selectable? now = null;
        var input = World.Input;
        if (input.HasPointer && HitTest(input.PointerPosition) is >= 0 and var hit)
        {
            for (var t = pass.Elements[hit].Rect.Transform; t is not null && now is null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Selectable>() is { IsInteractable: true } s) now = s;
                else if (t.GameObject.GetComponent<IPointerHandler>() is not null || t.GameObject.GetComponent<Canvas>() is not null) break;
            }
        }
        if (now == hovered) return;
        if (hovered is not null) hovered.IsHovered = false;
        if (now is not null) now.IsHovered = true;
        hovered = now;
    }

    private void Wheel(float notches, Vector2 at)
    {
        int hit = HitTest(at);
        if (hit < 0) return;
        pass.Elements[hit].Rect.GetComponentInParent<ScrollView>()?.Scroll(notches);
    }

    private void RefreshWidgets()
    {
        // A listener may switch widgets off while this runs, so walk a copy (added one by one: a
        // covariant AddRange would allocate an enumerator every frame).
        snapshot.Clear();
        for (int i = 0; i < joysticks.Count; i++) snapshot.Add(joysticks[i]);
        for (int i = 0; i < touchAreas.Count; i++) snapshot.Add(touchAreas[i]);
        for (int i = 0; i < selectables.Count; i++) snapshot.Add(selectables[i]);
        foreach (var c in snapshot)
        {
            switch (c)
            {
                case FixedJoystick j: j.Refresh(); break;
                case TouchArea a: a.Refresh(); break;
                case Button b: b.CheckBinding(); break;
            }
        }
    }

    internal void Register(Canvas c) => AddOnce(canvases, c);
    internal void Unregister(Canvas c) => canvases.Remove(c);
    internal void Register(Selectable s) => AddOnce(selectables, s);
    internal void Register(FixedJoystick j) => AddOnce(joysticks, j);
    internal void Unregister(FixedJoystick j) => joysticks.Remove(j);
    internal void Register(TouchArea a) => AddOnce(touchAreas, a);
    internal void Unregister(TouchArea a) => touchAreas.Remove(a);

    internal void Unregister(Selectable s)
    {
        selectables.Remove(s);
        if (hovered == s) hovered = null;
        if (Focused == s) Focus(null, keyboard: false);
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
