using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// An on-screen stick fixed in place. A finger that comes down inside it drags the handle: the
/// offset from the centre, over half the element's size, gives <see cref="Horizontal"/> and
/// <see cref="Vertical"/> (y up), the vector's length capped at 1, so each axis stays within −1..1.
/// Both read zero at rest and from the frame the finger lifts. The stick follows only its own finger,
/// so two sticks work under two fingers. While no finger holds it, a named input binding (movement
/// keys, a gamepad stick) drives it instead.
/// </summary>
public sealed class FixedJoystick : Component, IPointerHandler
{
    private Vector2 input;
    private int finger = -1;
    private float deadZone;

    /// <summary>How far the handle travels, as a share of the radius (drawing only).</summary>
    public float HandleRange { get; set; } = 1;

    /// <summary>Deflections shorter than this read as zero.</summary>
    public float DeadZone
    {
        get => deadZone;
        set => deadZone = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1);
    }

    /// <summary>Input binding read while no finger holds the stick.</summary>
    public string? BindingName { get; set; }

    public float Horizontal => input.X;
    public float Vertical => input.Y;
    public Vector2 Direction => input;

    public bool IsHeld => finger >= 0;
    public int FingerId => finger;

    public Color BaseColor { get; set; } = new(1, 1, 1, 0.16f);
    public Color HandleColor { get; set; } = new(1, 1, 1, 0.55f);

    /// <summary>Handle diameter as a share of the stick's.</summary>
    public float HandleSize { get; set; } = 0.45f;

    /// <summary>Where the handle sits, from the centre, in the stick's own units.</summary>
    public Vector2 HandleOffset => input * RectTransform.Size * 0.5f * HandleRange;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public bool OnPointerDown(in PointerEvent e)
    {
        if (IsHeld) return false;
        finger = e.FingerId;
        Follow(e.Position);
        return true;
    }

    public void OnPointerDrag(in PointerEvent e)
    {
        if (e.FingerId == finger) Follow(e.Position);
    }

    public void OnPointerUp(in PointerEvent e)
    {
        if (e.FingerId == finger) Release();
    }

    public void OnPointerCancel(in PointerEvent e)
    {
        if (e.FingerId == finger) Release();
    }

    /// <summary>Reads the binding when no finger holds the stick; run once a frame by the UI.</summary>
    internal void Refresh()
    {
        if (IsHeld) return;
        input = BindingName is { } name ? Shape(World.Input.GetBinding(name)) : Vector2.Zero;
    }

    protected override void OnEnable() => World.Ui.Register(this);

    protected override void OnDisable()
    {
        Release();
        World.Ui.Unregister(this);
    }

    private void Follow(Vector2 position)
    {
        var r = RectTransform.WorldRect;
        var radius = r.Size * 0.5f;
        if (radius.X <= 0 || radius.Y <= 0) { input = Vector2.Zero; return; }
        input = Shape((position - r.Center) / radius);
    }

    private Vector2 Shape(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        float length = v.Length();
        if (length <= deadZone || length == 0) return Vector2.Zero;
        return length > 1 ? v / length : v;
    }

    private void Release()
    {
        finger = -1;
        input = Vector2.Zero;
    }
}
