/*
 * Turns a frame's touches into down, drag, up and cancel calls on UI widgets. Route is the entry
 * point: it drops departed fingers, dispatches each touch by its phase, then cancels captures that
 * no touch refreshed. Begin hit-tests and creates a capture, Drag and End act only on captured
 * fingers, and Drag may pass the capture to a scroll view. The capture list holds at most one
 * entry per finger.
 */
using System.Numerics;
using Dunmarrow.Engine.Input;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// Hands each finger to the widget it came down on and keeps it there until it lifts. A finger that
/// came down on a widget inside a scroll view and then travels along the list is taken over by the
/// scroll view, and the widget's press is cancelled.
/// </summary>
internal sealed class PointerRouter(UiSystem ui)
{
    /// <summary>Vertical travel, in canvas units, after which a list drag takes a finger from a widget.</summary>
    public const float ScrollTakeover = 12;

    /// <summary>
    /// A value type, so reading one from the list yields a copy; changes count only once the copy
    /// is stored back.
    /// </summary>
    private struct Capture
    {
        public int Finger;
        public IPointerHandler? Handler;
        public Component? Owner;
        public ScrollView? Scroll;
        public Canvas Canvas;
        public Vector2 Start;
        public bool Seen;
    }

    private readonly List<Capture> captures = [];
    /// <summary>
    /// Fingers whose press hit some element, even one with no handler or one that refused the
    /// press, so this can hold fingers that have no capture.
    /// </summary>
    private readonly List<int> onUi = [];

    public bool IsCaptured(int finger) => IndexOf(finger) >= 0;
    public bool IsOnUi(int finger) => onUi.Contains(finger);

    public Component? CapturedBy(int finger) => IndexOf(finger) is >= 0 and var i ? captures[i].Owner : null;

    public void Route(IReadOnlyList<Touch> touches)
    {
        // A finger that lifted last frame is gone now; one lifting this frame still counts as on the UI.
        for (int i = onUi.Count - 1; i >= 0; i--)
            if (!Contains(touches, onUi[i])) onUi.RemoveAt(i);
        // Drag sets the mark again and End removes the capture, so whatever is still unmarked
        // after the loop had no touch this frame.
        for (int i = 0; i < captures.Count; i++) captures[i] = captures[i] with { Seen = false };
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began: Begin(t); break;
                case TouchPhase.Moved or TouchPhase.Stationary: Drag(t); break;
                case TouchPhase.Ended: End(t, cancel: false); break;
                case TouchPhase.Canceled: End(t, cancel: true); break;
            }
        }
        // A finger that vanished without an end (it should not) must not stay captured for ever.
        for (int i = captures.Count - 1; i >= 0; i--)
        {
            if (captures[i].Seen) continue;
            var c = captures[i];
            captures.RemoveAt(i);
            // No touch is left to give a current position, so the cancel reports where the press
            // began.
            c.Handler?.OnPointerCancel(Event(c, c.Start, Vector2.Zero));
        }
    }

    private void Begin(in Touch t)
    {
        int existing = IndexOf(t.FingerId);
        // A repeated Began for a finger still held cancels the old press first, which keeps one
        // capture per finger.
        if (existing >= 0) Cancel(existing, t);
        onUi.Remove(t.FingerId);

        int hit = ui.HitTest(t.Position);
        if (hit < 0)
        {
            ui.PointerPressedOn(null);
            return;
        }
        // Recorded before a handler is sought, so a press on a plain panel still counts as on the
        // UI.
        onUi.Add(t.FingerId);
        var element = ui.Elements[hit];
        var (handler, owner, scroll) = FindHandler(element.Rect.GameObject);
        ui.PointerPressedOn(owner);
        if (handler is null || owner is null) return;
        // The handler may sit on an ancestor of the element hit, so interactability and canvas
        // come from the owner's own element, or from the hit one if the owner has none.
        var ownerElement = ui.TryGetElement(owner, out var found) ? found : element;
        if (!ownerElement.Interactable) return;
        var capture = new Capture { Finger = t.FingerId, Handler = handler, Owner = owner, Scroll = scroll, Canvas = ownerElement.Canvas, Start = t.Position, Seen = true };
        // A handler that returns false is not captured, and later touches of that finger are
        // ignored until it presses again.
        if (handler.OnPointerDown(Event(capture, t.Position, Vector2.Zero))) captures.Add(capture);
    }

    private void Drag(in Touch t)
    {
        int i = IndexOf(t.FingerId);
        if (i < 0) return;
        var c = captures[i];
        c.Seen = true;
        captures[i] = c;
        // The owner may have been disabled or deactivated since the press; it then gets a cancel
        // instead of a drag.
        if (!Alive(c.Owner))
        {
            Cancel(i, t);
            return;
        }
        if (c.Scroll is { } scroll && ShouldScroll(c, t) && Alive(scroll))
        {
            // Sent before the owner is swapped, so IsInside is still judged against the widget
            // losing the finger.
            c.Handler?.OnPointerCancel(Event(c, t.Position, t.DeltaPosition));
            c.Handler = scroll;
            c.Owner = scroll;
            // With no scroll view left to hand over to, the takeover happens only once per press.
            c.Scroll = null;
            captures[i] = c;
            // The scroll view starts with a zero delta at the current position; if it accepts, the
            // drag below delivers this frame's movement. If it refuses, the finger is released and
            // the widget, already cancelled, gets no up.
            if (!scroll.OnPointerDown(Event(c, t.Position, Vector2.Zero)))
            {
                captures.RemoveAt(i);
                return;
            }
        }
        c.Handler?.OnPointerDrag(Event(c, t.Position, t.DeltaPosition));
    }

    private void End(in Touch t, bool cancel)
    {
        int i = IndexOf(t.FingerId);
        if (i < 0) return;
        var c = captures[i];
        // Removed before the callback, so the finger no longer reads as captured while the handler
        // runs.
        captures.RemoveAt(i);
        var e = Event(c, t.Position, t.DeltaPosition);
        if (cancel || !Alive(c.Owner)) c.Handler?.OnPointerCancel(e);
        else c.Handler?.OnPointerUp(e);
    }

    private void Cancel(int index, in Touch t)
    {
        var c = captures[index];
        captures.RemoveAt(index);
        c.Handler?.OnPointerCancel(Event(c, t.Position, Vector2.Zero));
    }

    private bool ShouldScroll(in Capture c, in Touch t)
    {
        // Travel is in window pixels, so the limit is scaled to match: at scale 2 it is 24 pixels.
        // Travel of (10, 30) then scrolls, while (40, 30) does not, being mostly sideways.
        var travel = t.Position - c.Start;
        float limit = ScrollTakeover * c.Canvas.Scale;
        return MathF.Abs(travel.Y) > limit && MathF.Abs(travel.Y) > MathF.Abs(travel.X);
    }

    private PointerEvent Event(in Capture c, Vector2 screen, Vector2 screenDelta)
    {
        var canvas = c.Canvas;
        float s = canvas.Scale;
        var p = canvas.ScreenToCanvas(screen);
        bool inside = c.Owner is not null && ui.TryGetElement(c.Owner, out var e) && e.IsVisibleAt(p);
        // The delta is divided by the scale and its y flipped, as canvas y points up: (6, -4)
        // pixels at scale 2 become (3, 2).
        return new PointerEvent(c.Finger, screen, screenDelta, p, new Vector2(screenDelta.X / s, -screenDelta.Y / s), inside);
    }

    /// <summary>The nearest handler on the element or its ancestors, and the scroll view around it.</summary>
    private static (IPointerHandler?, Component?, ScrollView?) FindHandler(GameObject start)
    {
        IPointerHandler? handler = null;
        Component? owner = null;
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled) continue;
                if (handler is null && c is IPointerHandler h)
                {
                    handler = h;
                    owner = c;
                    // A scroll view that is itself the handler has no outer one to yield to, so
                    // nested scroll views do not take over from each other.
                    if (c is ScrollView) return (handler, owner, null);
                }
                else if (handler is not null && c is ScrollView scroll)
                {
                    return (handler, owner, scroll);
                }
            }
            // Checked after the object's components, so a handler on the canvas object itself is
            // still found, but nothing above it is.
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return (handler, owner, null);
    }

    private static bool Contains(IReadOnlyList<Touch> touches, int finger)
    {
        for (int i = 0; i < touches.Count; i++) if (touches[i].FingerId == finger) return true;
        return false;
    }

    private static bool Alive(Component? c) => c is { IsActiveAndEnabled: true };

    private int IndexOf(int finger)
    {
        for (int i = 0; i < captures.Count; i++) if (captures[i].Finger == finger) return i;
        return -1;
    }
}
