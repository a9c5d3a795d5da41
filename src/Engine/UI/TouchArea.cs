using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// An invisible swipe area: reports how far the finger that came down inside it moved this frame, in
/// window pixels (y down), wherever the finger goes afterwards. One finger at a time; while none
/// drags it, a named input binding (mouse motion) can supply the delta instead.
/// </summary>
public sealed class TouchArea : Component, IPointerHandler
{
    private int finger = -1;
    private Vector2 fingerDelta;

    /// <summary>Input binding read while no finger drags the area.</summary>
    public string? BindingName { get; set; }

    /// <summary>This frame's movement in window pixels.</summary>
    public Vector2 Delta { get; private set; }

    public bool IsTouched => finger >= 0;
    public int FingerId => finger;

    public bool OnPointerDown(in PointerEvent e)
    {
        if (IsTouched) return false;
        finger = e.FingerId;
        return true;
    }

    public void OnPointerDrag(in PointerEvent e)
    {
        if (e.FingerId == finger) fingerDelta += e.ScreenDelta;
    }

    public void OnPointerUp(in PointerEvent e)
    {
        if (e.FingerId != finger) return;
        fingerDelta += e.ScreenDelta;
        finger = -1;
    }

    public void OnPointerCancel(in PointerEvent e)
    {
        if (e.FingerId == finger) finger = -1;
    }

    internal void BeginFrame() => fingerDelta = Vector2.Zero;

    /// <summary>Publishes the frame's delta once the touches have been routed.</summary>
    internal void Refresh()
    {
        bool fromFinger = IsTouched || fingerDelta != Vector2.Zero;
        Delta = fromFinger || BindingName is not { } name ? fingerDelta : World.Input.GetBinding(name);
    }

    protected override void OnEnable() => World.Ui.Register(this);

    protected override void OnDisable()
    {
        finger = -1;
        Delta = fingerDelta = Vector2.Zero;
        World.Ui.Unregister(this);
    }
}
