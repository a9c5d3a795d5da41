using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// A widget the player operates: it answers the pointer (hover, press, release), the keyboard focus
/// (Tab and arrows move it; Enter and Space activate), and shows its state by tinting its target
/// graphic (the image on the same object unless set). A widget that is not interactable, or lies under
/// a canvas group that is not, takes no input and shows the disabled tint.
/// </summary>
public abstract class Selectable : Component, IPointerHandler
{
    private int pressedFingers;
    private bool pressInside;
    private float flashUntil = float.NegativeInfinity;
    private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) pressedFingers = 0;
        }
    }

    /// <summary>The graphic tinted by the state; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightedTint { get; set; } = new(1.45f, 1.45f, 1.45f);
    public Color PressedTint { get; set; } = new(0.7f, 0.7f, 0.7f);
    public Color DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.6f);

    /// <summary>Seconds to blend from one state's tint to the next.</summary>
    public float FadeDuration { get; set; } = 0.08f;

    /// <summary>The tint being shown, also used by widgets that draw their own parts.</summary>
    public Color CurrentTint { get; private set; } = Color.White;

    public bool IsHovered { get; internal set; }
    public bool IsPressed => pressedFingers > 0 && pressInside;
    public bool IsFocused => World.Ui.Focused == this;

    /// <summary>Focused and reached by the keyboard, so the desktop draws a focus ring.</summary>
    public bool ShowsFocus => IsFocused && World.Ui.FocusVisible;

    public bool IsInteractable => interactable && IsActiveAndEnabled && GroupsAllowInteraction();

    public SelectableState State
    {
        get
        {
            if (!IsInteractable) return SelectableState.Disabled;
            if (IsPressed || World.Time.GameTime < flashUntil) return SelectableState.Pressed;
            if (IsHovered || ShowsFocus) return SelectableState.Highlighted;
            return SelectableState.Normal;
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public bool OnPointerDown(in PointerEvent e)
    {
        if (!IsInteractable) return false;
        pressedFingers++;
        pressInside = true;
        OnPress(e);
        return true;
    }

    public void OnPointerDrag(in PointerEvent e)
    {
        pressInside = e.IsInside;
        if (IsInteractable) OnDrag(e);
    }

    public void OnPointerUp(in PointerEvent e)
    {
        if (pressedFingers > 0) pressedFingers--;
        pressInside = e.IsInside;
        if (IsInteractable) OnRelease(e);
    }

    public void OnPointerCancel(in PointerEvent e)
    {
        if (pressedFingers > 0) pressedFingers--;
    }

    protected virtual void OnPress(in PointerEvent e) { }
    protected virtual void OnDrag(in PointerEvent e) { }
    protected virtual void OnRelease(in PointerEvent e) { }

    /// <summary>Enter or Space while focused.</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>An arrow key while focused; true when the widget used it (a slider's left and right).</summary>
    protected internal virtual bool OnMoveKey(Vector2 direction) => false;

    protected internal virtual void OnFocusGained() { }
    protected internal virtual void OnFocusLost() { }

    /// <summary>Shows the pressed state briefly, for an activation without a finger (key, binding).</summary>
    protected void Flash() => flashUntil = World.Time.GameTime + 0.12f;

    protected override void Awake() => TargetGraphic ??= GetComponent<Image>();

    protected override void OnEnable() => World.Ui.Register(this);

    protected override void OnDisable()
    {
        pressedFingers = 0;
        IsHovered = false;
        World.Ui.Unregister(this);
    }

    protected override void Start() => UpdateTint(float.PositiveInfinity);

    protected override void Update() => UpdateTint(Time.DeltaTime);

    internal void UpdateTint(float dt)
    {
        var target = State switch
        {
            SelectableState.Disabled => DisabledTint,
            SelectableState.Pressed => PressedTint,
            SelectableState.Highlighted => HighlightedTint,
            _ => NormalTint,
        };
        CurrentTint = FadeDuration <= 0 ? target : Color.Lerp(CurrentTint, target, dt / FadeDuration);
        if (TargetGraphic is { } g) g.Tint = CurrentTint;
    }

    private bool GroupsAllowInteraction()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }
}
